/*
 * Opens the pause panel of level 0 with a real pointer click and checks Escape and the restart
 * button as ways out of it, each from the running host that Paused hands over and the test
 * disposes.
 */
using Furrow.Engine.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Pause;

/// <summary>The pause panel of the real level scene, through the pointer and the keys.</summary>
public class PausePanelSceneTests
{
    private static TestHost Paused()
    {
        TestHost g = TestHost.Game();
        g.WriteInt("Level", 0);
        g.LoadScene("Gameplay");
        g.Frames(2);
        g.Obj("Canvas/InstructionPanel").SetActive(false);
        Assert.True(g.Click("Canvas/Hud/Controls/Pause"));
        Assert.True(g.Obj("Canvas/PausePanel").ActiveSelf);
        return g;
    }

    [Fact]
    public void Escape_resumes_the_paused_level()
    {
        using TestHost g = Paused();
        g.Tap(Key.Escape);
        Assert.False(g.Obj("Canvas/PausePanel").ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void Restart_on_the_pause_panel_restarts_instead_of_resuming()
    {
        using TestHost g = Paused();
        // Counted before the press, so only a later load ends the wait; resuming would leave the
        // count as it is.
        int loads = g.Runtime.Scenes.LoadCount;
        Assert.True(g.Click("Canvas/PausePanel/Restart"), "the press did not reach the restart button");
        g.UntilReal(() => g.Runtime.Scenes.LoadCount > loads, 1, "the level restarting");
    }
}
