/*
 * Checks which objects a scene's references may bind to while it is loaded, and how wrong override
 * values are reported. Scenes are given as JSON text, either to a SceneLoader directly, where a
 * mistake surfaces as a SceneDataException, or through the runtime.
 */
using Furrow.Engine.Data;
using Furrow.Engine.Tests.Robustness;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression.Data;

public class LoaderRegressionTests
{
    private const string Old = """{ "objects": [ { "name": "Old", "components": [ { "type": "Target" } ] } ] }""";

    [Fact]
    public void A_scene_that_replaces_another_cannot_bind_to_the_objects_being_replaced()
    {
        using var t = TestHost.Engine();
        t.Load(Old, "old");
        const string next = """{ "objects": [ { "name": "New", "components": [ { "type": "Target", "Other": "Old", "Peer": "/Old" } ] } ] }""";

        // Old is still in the running scene at this point, yet the reference must not find it, as
        // a replacing scene would be left pointing at objects about to go.
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText(next, "next.json"));
        Assert.Contains("next.json: object 'New': field 'Target.Other': reference 'Old' names no object", e.Message);

        // Through the runtime the same text gives false rather than an exception, and the old
        // scene stays current with its objects.
        Assert.False(t.Runtime.ReplaceSceneFromText("next", next));
        Assert.Equal("old", t.Runtime.Scenes.CurrentName);
        Assert.NotNull(t.Runtime.FindPath("Old"));
    }

    [Fact]
    public void Kept_alive_objects_stay_visible_to_a_new_scene_and_copies_still_see_the_running_scene()
    {
        using var t = TestHost.Engine();
        t.Load("""{ "objects": [ { "name": "Keep", "components": [ { "type": "Keeper" } ] }, { "name": "Old" } ] }""", "old");
        // This load replaces the scene, but Keep survives it, so the reference must resolve to
        // that same object.
        t.Load("""{ "objects": [ { "name": "New", "components": [ { "type": "Target", "Other": "Keep" } ] } ] }""", "next");
        Assert.Same(t.Runtime.FindPath("Keep"), t.Runtime.FindPath("New")!.Get<Target>()!.Other);

        // Adding replaces nothing, so here the objects of the running scene are valid targets.
        t.Runtime.AddFromText("""{ "objects": [ { "name": "Added", "components": [ { "type": "Target", "Other": "New" } ] } ] }""");
        Assert.Same(t.Runtime.FindPath("New"), t.Runtime.FindPath("Added")!.Get<Target>()!.Other);
    }

    /// <summary>
    /// Each row pairs a bare JSON member, pasted into the override below, with the error text
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string> WrongOverrides => new()
    {
        { """ "tag": 5 """, "object 'G/Part': field 'overrides.tag': expected text, found 5" },
        { """ "name": true """, "object 'G/Part': field 'overrides.name': expected text, found true" },
        { """ "active": "no" """, "object 'G/Part': field 'overrides.active': expected true or false, found \"no\"" },
    };

    [Theory]
    [MemberData(nameof(WrongOverrides))]
    public void An_override_of_the_wrong_type_is_a_load_error_naming_the_field(string entry, string expected)
    {
        // The instance is named G in the scene, so errors must say G/Part and not use the
        // template's own name, Gadget.
        string root = TestHost.AssetFolder(("templates/gadget.json", """{ "name": "Gadget", "children": [ { "name": "Part", "tag": "Inner" } ] }"""));
        using var t = TestHost.Engine(assetRoot: root);
        string scene = "{ \"objects\": [ { \"template\": \"gadget\", \"name\": \"G\", \"overrides\": [ { \"path\": \"Part\", " + entry + " } ] } ] }";
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText(scene, "s.json"));
        Assert.Contains(expected, e.Message);
    }
}
