/*
 * Brings level 2 to its on-foot phase without driving the route, then checks what is on screen
 * there. The shared helper moves the tractor onto a checkpoint and waits for the on-foot canvas;
 * the tests that use it start from that state and own the host it returns. The last test stays in
 * the driving phase of the same level, so that resume is seen to depend on the phase and not on
 * the level.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The on-foot phase of the farmer level in the real scene: the countdown stays on screen while it runs, and after
/// a pause (its own pause button, clicked) resume brings the joystick and the pause button back.
/// </summary>
public sealed class OnFootPhaseTests
{
    private static TestHost OnFoot()
    {
        var g = TestHost.Level();
        // Fixes the frame length, so frame counts below translate into time: 110 frames are 2.2 s.
        g.FrameSeconds = 0.02f;
        g.Play(2, 0);
        var c = (GamePlay)g.Comp<LevelRelay>("Relay").Live!;
        SceneObject park = g.Obj("Levels/L2/CheckPoints/CP2");
        // The checkpoint is switched on by hand because the earlier part of the route is skipped.
        // The tractor takes only its X and Z and keeps its own height, so the move does not lift
        // or sink it.
        park.SetActive(true);
        c.Placement.Position = park.Placement.Position with { Y = c.Placement.Position.Y };
        // Two waits in order: the checkpoint ceases to exist once the tractor's stay has counted,
        // and only afterwards does the on-foot canvas come up.
        g.Until(() => !park.Exists, 5);
        Assert.False(park.Exists);
        g.Until(() => g.Obj("ThirdCanvas").ActiveSelf, 8);
        g.Frames(2);
        Assert.True(g.Obj("Levels/L2/Farmer").ActiveInTree);
        return g;
    }

    [Fact]
    public void The_countdown_stays_on_screen_and_runs_in_the_on_foot_phase()
    {
        using TestHost g = OnFoot();
        Assert.False(g.Obj("Canvas/Hud/Controls").ActiveInTree);
        TextLabel timer = g.Comp<TextLabel>("Canvas/Hud/Timer/Text");
        Assert.True(timer.Object.ActiveInTree, "the countdown is hidden while it runs");
        // Being active in the tree does not show that the label got a place on screen, so a layout
        // pass is run before asking.
        g.Runtime.Interface.Layout();
        Assert.True(timer.IsLaidOut);
        string before = timer.Text;
        // About 2.2 s pass, more than one whole second of countdown, so the text has to differ.
        g.Frames(110);
        Assert.NotEqual(before, timer.Text);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("escape")]
    public void Resume_after_a_pause_on_foot_brings_back_the_joystick_and_its_pause_button(string how)
    {
        using TestHost g = OnFoot();
        g.Click("ThirdCanvas/Pause");
        Assert.True(g.Obj("Canvas/PausePanel").ActiveSelf);
        // Pausing hides the whole on-foot canvas, which is why resume has to bring it back.
        Assert.False(g.Obj("ThirdCanvas").ActiveSelf);
        if (how == "pointer")
        {
            g.Click("Canvas/PausePanel/Resume");
        }
        else
        {
            g.Tap(Key.Escape);
        }
        Assert.False(g.Obj("Canvas/PausePanel").ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.Scale);
        // ActiveInTree also covers the parent canvas: a joystick active under a hidden canvas
        // would fail.
        Assert.True(g.Obj("ThirdCanvas/Joystick").ActiveInTree);
        Assert.True(g.Obj("ThirdCanvas/Pause").ActiveInTree);
        // And the pause button works again.
        g.Click("ThirdCanvas/Pause");
        Assert.True(g.Obj("Canvas/PausePanel").ActiveSelf);
    }

    [Fact]
    public void Resume_while_driving_does_not_bring_in_the_on_foot_controls()
    {
        using var g = TestHost.Level();
        g.Play(2, 0);
        g.Click("Canvas/Hud/Controls/Pause");
        g.Click("Canvas/PausePanel/Resume");
        Assert.False(g.Obj("ThirdCanvas").ActiveSelf);
        Assert.True(g.Obj("Canvas/Hud/Controls/Pause").ActiveInTree);
    }
}
