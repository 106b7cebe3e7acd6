/*
 * Loads scene JSON and checks how it becomes live objects: fields bind by name, paths resolve to
 * objects or components, and templates expand with overrides. Good input goes through the test
 * host's Load and is inspected on the runtime. Bad input goes through SceneLoader.LoadSceneText
 * for the exception and through Runtime.ReplaceSceneFromText for the refusal. The Target component
 * serves as the probe, with a field for each kind of value under test.
 */
using System.Numerics;
using Furrow.Engine.Data;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Robustness;

public class SceneDataTests
{
    /// <summary>
    /// Child's Target has Count 7 and T's has Count 3, so a reference bound to the wrong component
    /// is noticed. "T" addresses an object and "T#Target" one component on it. The comment line and
    /// the comma after Child are part of the test, since the loader has to accept both.
    /// </summary>
    private const string Good = """
        // Comments and trailing commas are allowed in hand-written data.
        { "objects": [
          { "name": "Root", "tag": "Water", "position": [1, 2, 3], "rotation": [0, 90, 0], "children": [
            { "name": "Child", "active": false, "components": [ { "type": "Target", "Count": 7 } ] },
          ] },
          { "name": "T", "components": [ {
            "type": "Target", "Count": 3, "Speed": 1.5, "Text": "hi", "Flag": true, "Where": [1, 0, -1], "Tint": "#ff0000",
            "Other": "Root", "Spot": "Root/Child", "Peer": "Root/Child", "Many": ["Root", "Root/Child"], "Numbers": [4, 5],
            "Controls": [ { "target": "T", "operation": "Take", "argument": 9 }, { "target": "T#Target", "operation": "Bump" } ],
            "Tuning": { "Spring": 35000, "Damper": 4500 }
          } ] }
        ] }
        """;

    [Fact]
    public void Every_kind_of_field_binds_by_its_exact_name_and_references_resolve()
    {
        using var t = TestHost.Engine();
        t.Load(Good);
        var root = t.Runtime.FindPath("Root")!;
        var target = t.Runtime.FindPath("T")!.Get<Target>()!;
        Assert.Equal("Water", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Placement.Position);
        Assert.Equal(90f, root.Placement.EulerAngles.Y, 3);
        // Child is inactive but must still be found by path and be usable as a reference target.
        Assert.False(t.Runtime.FindPath("Root/Child")!.ActiveSelf);
        Assert.Equal((3, 1.5f, "hi", true), (target.Count, target.Speed, target.Text, target.Flag));
        Assert.Equal(new Vector3(1, 0, -1), target.Where);
        Assert.Equal(Engine.Core.Color.Red, target.Tint);
        Assert.Same(root, target.Other);
        // One path string binds according to the field's type: Other receives the object, Spot its
        // Placement and Peer its Target component.
        Assert.Same(t.Runtime.FindPath("Root/Child")!.Placement, target.Spot);
        Assert.Equal(7, target.Peer!.Count);
        Assert.Equal(2, target.Many.Count);
        Assert.Equal([4, 5], target.Numbers);
        Assert.Equal(35000f, target.Tuning.Spring);
        // The controls must run in this order. Take stores its argument 9 in Received, and Bump
        // then raises that to 10.
        target.Controls[0].Invoke();
        Assert.Equal(9, target.Received);
        target.Controls[1].Invoke();
        Assert.Equal(10, target.Received);
    }

    /// <summary>
    /// Each row pairs a scene with a fragment of its error. In the row with two Targets, "A/." has
    /// to resolve to A itself, because the expected complaint concerns only B, which has no Target.
    /// Take fails without an "argument" key because the lookup is then for an operation that takes
    /// none. List entries are reported with a zero-based index, so the 3 in ["A", 3] is Many[1].
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "objects": [ { "name": "A" """, "not valid JSON at line 1" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "object 'A': field 'type': unknown component 'Nope'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Cuont": 1 } ] } ] }""", "object 'A': field 'Target.Cuont': Target has no field 'Cuont'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Count": "three" } ] } ] }""", "object 'A': field 'Target.Count': expected a whole number, found \"three\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Count": 1.5 } ] } ] }""", "field 'Target.Count': expected a whole number, found 1.5" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Target", "Other": "A/Missing" } ] } ] } ] }""", "object 'A/B': field 'Target.Other': reference 'A/Missing' names no object" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Peer": "A/." }, { "type": "Target", "Peer": "B" } ] }, { "name": "B" } ] }""", "field 'Target.Peer': 'B' has no Target" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Controls": [ { "target": "A", "operation": "Launch" } ] } ] } ] }""", "field 'Target.Controls[0]': 'A' has no operation 'Launch' without arguments" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Controls": [ { "target": "A", "operation": "Take" } ] } ] } ] }""", "'A' has no operation 'Take' without arguments" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Many": ["A", 3] } ] } ] }""", "field 'Target.Many[1]': expected an object path, found 3" },
        { """{ "objects": [ { "name": "A", "colour": "red" } ] }""", "object 'A': field 'colour': unknown key of an object node" },
        { """{ "objects": [ { "tag": "x" } ] }""", "field 'name': every object needs a name" },
        { """{ "objects": [ { "template": "missing_one", "name": "M" } ] }""", "cannot read" },
        { """{ "things": [] }""", "a scene file is an object with an \"objects\" list" },
    };

    /// <summary>
    /// The same text takes both routes. LoadSceneText must throw with the file name at the front of
    /// the message, and ReplaceSceneFromText must return false. The old scene is checked after
    /// both, so neither may have cleared it on the way to failing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_one_message_naming_file_object_and_field_and_the_scene_stays(string json, string expected)
    {
        using var t = TestHost.Engine();
        t.Load("""{ "objects": [ { "name": "Before" } ] }""", "before");
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.False(t.Runtime.ReplaceSceneFromText("bad", json));
        Assert.NotNull(t.Runtime.Find("Before"));
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Templates_build_with_overrides_and_template_relative_references()
    {
        // "Other": "Part" is written relative to the template, so every instance must point at its
        // own Part and not at the first one found.
        string root = TestHost.AssetFolder(("templates/gadget.json", """
            { "name": "Gadget", "components": [ { "type": "Target", "Count": 1, "Other": "Part" } ],
              "children": [ { "name": "Part", "tag": "Inner", "components": [ { "type": "Target", "Count": 2 } ] } ] }
            """));
        using var t = TestHost.Engine(assetRoot: root);
        // The override's path is relative to G1, but its "Other" value G2 names an object of the
        // scene. G2 is listed after G1, so references can only be resolved once both objects
        // exist.
        t.Load("""
            { "objects": [
              { "template": "gadget", "name": "G1", "position": [5, 0, 0],
                "overrides": [ { "path": "Part", "tag": "Changed", "component": "Target", "fields": { "Count": 20, "Other": "G2" } } ] },
              { "template": "gadget", "name": "G2" }
            ] }
            """);
        var g1 = t.Runtime.FindPath("G1")!;
        Assert.Same(t.Runtime.FindPath("G1/Part"), g1.Get<Target>()!.Other);
        Assert.Equal("Changed", t.Runtime.FindPath("G1/Part")!.Tag);
        Assert.Equal(20, t.Runtime.FindPath("G1/Part")!.Get<Target>()!.Count);
        Assert.Same(t.Runtime.FindPath("G2"), t.Runtime.FindPath("G1/Part")!.Get<Target>()!.Other);
        // G2 comes from the same template without overrides. Its tag must still be Inner, which
        // shows that G1's override changed that instance and not the shared template.
        Assert.Equal("Inner", t.Runtime.FindPath("G2/Part")!.Tag);
        Assert.Equal(new Vector3(5, 0, 0), g1.Placement.Position);

        // A copy made while running follows the same rule: its reference leads to its own Part,
        // although G1 and G2 have one too.
        var copy = t.Runtime.CreateCopy("gadget", new Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
        Assert.Same(copy.Find("Part"), copy.Get<Target>()!.Other);
        Assert.True(copy.InScene);
    }

    /// <summary>
    /// The plain case, where the template uses its own name. Expanding it would never end, so the
    /// loader has to notice the repeat and throw.
    /// </summary>
    [Fact]
    public void A_template_that_contains_itself_is_reported()
    {
        string root = TestHost.AssetFolder(("templates/loop.json", """{ "name": "L", "children": [ { "template": "loop", "name": "Again" } ] }"""));
        using var t = TestHost.Engine(assetRoot: root);
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText("""{ "objects": [ { "template": "loop" } ] }""", "s.json"));
        Assert.Contains("template 'loop' contains itself", e.Message);
    }
}
