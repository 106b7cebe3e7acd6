/*
 * Checks changing scenes by registered name. WithScenes writes three small scene files, registers
 * them and starts in First; each test then asks for another scene, steps frames and looks at which
 * objects exist. A good load swaps scenes at the end of the frame and spares kept objects, while
 * an unknown name or a broken file leaves First running and logs an error.
 */
using Furrow.Testing;
namespace Furrow.Engine.Tests.Behavior;

public class SceneLoadTests
{
    private static TestHost WithScenes()
    {
        string root = TestHost.AssetFolder(
            ("scenes/First.json", """{ "objects": [ { "name": "Keep", "components": [ { "type": "Keeper" } ] }, { "name": "FirstOnly" } ] }"""),
            ("scenes/Menu.json", """{ "objects": [ { "name": "MenuThing" } ] }"""),
            ("scenes/Broken.json", """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }"""));
        var t = TestHost.Engine(assetRoot: root);
        t.Runtime.Scenes.Register("First", "scenes/First.json");
        t.Runtime.Scenes.Register("main", "scenes/Menu.json");
        // Both spellings lead to the same file, and CurrentName must afterwards hold the one that
        // was asked for.
        t.Runtime.Scenes.Register("Main", "scenes/Menu.json");
        t.Runtime.Scenes.Register("Broken", "scenes/Broken.json");
        Assert.True(t.Runtime.Scenes.LoadNow("First"));
        t.Frames(1);
        return t;
    }

    [Theory]
    [InlineData("main")]
    [InlineData("Main")]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive(string name)
    {
        using var t = WithScenes();
        // The counter is static and First has already created its Keeper, so it is reset here.
        // Zero at the end means the kept component was not created a second time.
        Keeper.Created = 0;
        var keep = t.Runtime.FindPath("Keep")!;
        keep.Get<Keeper>()!.Go(name);
        // Go only requests the change; the old scene stays whole until the frame ends.
        Assert.NotNull(t.Runtime.Find("FirstOnly"));
        t.Frames(1);
        Assert.Null(t.Runtime.Find("FirstOnly"));
        Assert.NotNull(t.Runtime.Find("MenuThing"));
        Assert.Same(keep, t.Runtime.Find("Keep"));
        Assert.False(keep.IsDestroyed);
        Assert.Equal(name, t.Runtime.Scenes.CurrentName);
        Assert.Equal(0, Keeper.Created);
    }

    /// <summary>
    /// Only registered names count: a file name without its folder, the registered file's own path
    /// and a path leading out of the folder are all refused alike.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("scenes/Menu.json")]
    [InlineData("../../etc/passwd")]
    public void An_unknown_name_is_a_logged_error_and_the_scene_keeps_running(string name)
    {
        using var t = WithScenes();
        t.Runtime.Scenes.Load(name);
        t.Frames(2);
        Assert.Equal("First", t.Runtime.Scenes.CurrentName);
        Assert.NotNull(t.Runtime.Find("FirstOnly"));
        Assert.Contains(t.Runtime.Log.Lines, l => l == $"error: there is no scene named '{name}'; staying in 'First'");
    }

    [Fact]
    public void A_broken_scene_file_leaves_the_running_scene_as_it_was()
    {
        using var t = WithScenes();
        t.Runtime.Scenes.Load("Broken");
        t.Frames(1);
        Assert.Equal("First", t.Runtime.Scenes.CurrentName);
        Assert.NotNull(t.Runtime.Find("FirstOnly"));
        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("scenes/Broken.json: object 'X': field 'type': unknown component 'NoSuchThing'"));
    }
}
