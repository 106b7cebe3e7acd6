/*
 * Writes small template files to an asset folder, loads a scene that places them, and reads the
 * result back through object paths and the Target component. The good case stacks three templates,
 * machine, painted and gilded, each named in "base" by its file name and not by its "name". Values
 * are applied from the deepest base outwards, with the scene's own overrides last. The bad cases
 * each load a scene that places template 'a' and expect the load to fail with a given message.
 */
using Furrow.Engine.Data;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>Templates that build on other templates: what the copy holds, who has the last word, and chains that loop.</summary>
public class TemplateBaseTests
{
    /// <summary>
    /// The root refers to its child by name and both carry a Target, so a test can tell whether a
    /// reference or an override reached the right object of the copy.
    /// </summary>
    private const string Machine = """
        { "name": "Machine", "tag": "Base", "components": [ { "type": "Target", "Count": 1, "Text": "base", "Other": "Part" } ],
          "children": [ { "name": "Part", "components": [ { "type": "Target", "Count": 2, "Text": "part" } ] } ] }
        """;

    // Builds on the machine: retags it, changes a field of its part (referring to an object of the base), adds a child.
    private const string Painted = """
        { "base": "machine", "tag": "Painted",
          "overrides": [ { "path": "Part", "component": "Target", "fields": { "Count": 20, "Other": "Extra" } } ],
          "children": [ { "name": "Extra" } ] }
        """;

    // Builds on the painted machine and changes the part again.
    private const string Gilded = """
        { "base": "painted", "overrides": [ { "path": "Part", "component": "Target", "fields": { "Text": "gold" } } ] }
        """;

    [Fact]
    public void A_template_on_a_base_holds_the_base_then_its_own_overrides_and_the_scene_has_the_last_word()
    {
        string root = TestHost.AssetFolder(("templates/machine.json", Machine), ("templates/painted.json", Painted), ("templates/gilded.json", Gilded));
        using var t = TestHost.Engine(assetRoot: root);
        t.Load("""
            { "objects": [
              { "template": "painted", "name": "P" },
              { "template": "gilded", "name": "G", "overrides": [ { "path": "Part", "component": "Target", "fields": { "Count": 300 } } ] },
              { "template": "machine", "name": "M" }
            ] }
            """);

        var p = t.Runtime.FindPath("P")!;
        Assert.Equal("Painted", p.Tag);
        // The reference came from the machine template, yet it must point to the Part inside this
        // copy and not to the one under G or M.
        Assert.Same(t.Runtime.FindPath("P/Part"), p.Get<Target>()!.Other);
        Target part = t.Runtime.FindPath("P/Part")!.Get<Target>()!;
        // Only the overridden field changes: Count goes from 2 to 20, while Text keeps the
        // machine's "part".
        Assert.Equal((20, "part"), (part.Count, part.Text));
        Assert.Same(t.Runtime.FindPath("P/Extra"), part.Other);

        Target gilded = t.Runtime.FindPath("G/Part")!.Get<Target>()!;
        // Count passes through all the layers, 2 in machine, 20 in painted and 300 in the scene;
        // Text goes from "part" to "gold" in gilded, and the scene leaves it alone.
        Assert.Equal((300, "gold"), (gilded.Count, gilded.Text));
        // Painted adds Extra and sets this reference, so both must come through gilded, and the
        // name must resolve within G although P has an Extra too.
        Assert.Same(t.Runtime.FindPath("G/Extra"), gilded.Other);
        Assert.Equal("Painted", t.Runtime.FindPath("G")!.Tag);

        // The base itself is untouched by what builds on it.
        Assert.Equal(("Base", 2), (t.Runtime.FindPath("M")!.Tag, t.Runtime.FindPath("M/Part")!.Get<Target>()!.Count));
        Assert.Null(t.Runtime.FindPath("M/Extra"));
    }

    /// <summary>templates/a.json, templates/b.json (if any) and the message the load gives.</summary>
    public static TheoryData<string, string?, string> BadBases => new()
    {
        { """{ "base": "a" }""", null, "template 'a' builds on itself (a -> a)" },
        { """{ "base": "b" }""", """{ "base": "a" }""", "template 'a' builds on itself (a -> b -> a)" },
        { """{ "base": 3 }""", null, "field 'base': expected a template name" },
        { """{ "base": "nowhere" }""", null, "cannot read" },
        { """{ "name": "A", "children": [ { "name": "C", "base": "b" } ] }""", """{ "name": "B" }""", "\"base\" belongs to the root of a template file" },
        { """{ "name": "A", "overrides": [] }""", null, "\"overrides\" belongs to template instances only" },
        { """{ "base": "b", "overrides": [ { "path": "Nothing" } ] }""", """{ "name": "B" }""", "has no object 'Nothing'" },
    };

    [Theory]
    [MemberData(nameof(BadBases))]
    public void A_bad_base_fails_the_load_with_one_message(string a, string? b, string expected)
    {
        // A null b means that the row needs only one file. In the two-file loop the scene asks for
        // a, a builds on b, and b leads back to a, which gives the chain a -> b -> a in the
        // message.
        string root = b is null
            ? TestHost.AssetFolder(("templates/a.json", a))
            : TestHost.AssetFolder(("templates/a.json", a), ("templates/b.json", b));
        using var t = TestHost.Engine(assetRoot: root);
        // Throws accepts exactly this exception type, so a stack overflow, a plain I/O error or a
        // derived type would not pass for a reported data error.
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText("""{ "objects": [ { "template": "a" } ] }""", "s.json"));
        Assert.Contains(expected, e.Message);
    }
}
