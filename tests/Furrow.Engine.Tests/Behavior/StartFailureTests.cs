using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>
/// A load that fails before the game got past its first scene is the start's failure (the window shows it); one that
/// fails later is only logged, and a load that works clears it.
/// </summary>
public class StartFailureTests
{
    private const string Good = """{ "objects": [ { "name": "A" } ] }""";

    private const string Bad = """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""";

    [Fact]
    public void Only_a_load_that_fails_before_the_game_got_past_its_first_scene_is_the_starts_failure()
    {
        using var t = TestHost.Engine();
        Assert.False(t.Runtime.ReplaceSceneFromText("first.json", Bad));
        Assert.Equal("cannot load scene 'first.json': first.json: object 'A': field 'type': unknown component 'Nope'", t.Runtime.Scenes.StartFailure);
        Assert.True(t.Runtime.ReplaceSceneFromText("loading", Good));
        Assert.Null(t.Runtime.Scenes.StartFailure);
        // The loading screen's next scene fails: the game would stay there for ever.
        Assert.False(t.Runtime.ReplaceSceneFromText("menu.json", Bad));
        Assert.StartsWith("cannot load scene 'menu.json': menu.json:", t.Runtime.Scenes.StartFailure);
        Assert.True(t.Runtime.ReplaceSceneFromText("menu", Good));
        Assert.Null(t.Runtime.Scenes.StartFailure);
        // Past the start, a failing load leaves the player in a scene that runs: it is logged, not the start's failure.
        Assert.False(t.Runtime.ReplaceSceneFromText("level.json", Bad));
        Assert.Null(t.Runtime.Scenes.StartFailure);
        t.Runtime.Scenes.Load("NoSuchScene");
        Assert.Null(t.Runtime.Scenes.StartFailure);
    }
}
