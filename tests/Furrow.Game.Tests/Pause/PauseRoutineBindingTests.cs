/*
 * Presses scene buttons whose operations name the routines of PauseGame, then follows the real
 * clock to check that the overlay shows at once and the new scene comes two seconds later.
 */
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Pause;

/// <summary>The delayed transitions are started by name from controls of the scene.</summary>
public class PauseRoutineBindingTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Pause", "components": [ { "type": "PauseGame", "LoadingAd": "Pause/Overlay" } ],
            "children": [ { "name": "Overlay", "active": false } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Retry", "components": [ { "type": "Panel" }, { "type": "Button", "OnPress": [ { "target": "Pause", "operation": "RelodAd" } ] } ] },
            { "name": "Menu", "components": [ { "type": "Panel" }, { "type": "Button", "OnPress": [ { "target": "Pause", "operation": "NextAd" } ] } ] }
          ] }
        ] }
        """;

    [Theory]
    [InlineData("Canvas/Retry", "Gameplay")]
    [InlineData("Canvas/Menu", "Main")]
    public void A_control_starts_the_routine_which_waits_two_real_seconds_from_a_paused_state(string button, string scene)
    {
        using var g = TestHost.Game();
        Assert.True(g.Runtime.ReplaceSceneFromText("level", Scene));
        g.Frames(1);
        // At this scale two seconds of game time would take 20000 real seconds, so only a wait on
        // the real clock can pass.
        g.Runtime.Time.Scale = 0.0001f;
        Assert.True(g.Runtime.FindPath(button)!.Get<Button>()!.Press());
        Assert.True(g.Runtime.FindPath("Pause/Overlay")!.ActiveSelf);
        g.RealSeconds(1.9);
        Assert.Equal("level", g.Runtime.Scenes.CurrentName);
        // 1.9 and 0.2 make 2.1 seconds: the change must fall between the two checks, neither early
        // nor late.
        g.RealSeconds(0.2);
        Assert.Equal(scene, g.Runtime.Scenes.CurrentName);
    }
}
