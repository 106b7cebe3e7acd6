using Furrow.Game.Level;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The win time counts the level's own time: half a minute of real time in the pause menu (pressed with the pointer)
/// adds nothing to the clock, the win panel or the stored best.
/// </summary>
public sealed class PausedClockTests
{
    [Fact]
    public void Time_in_the_pause_menu_is_not_part_of_the_win_time()
    {
        using var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(0, 0);
        g.GameSeconds(2);
        var report = g.Comp<MissionReport>("Desk");
        float before = report.Elapsed;
        Assert.True(g.Click("Canvas/Hud/Controls/Pause"), "the pause button did not take the click");
        Assert.True(g.Obj("Canvas/PausePanel").ActiveSelf);
        g.RealSeconds(30);
        Assert.True(report.Elapsed - before < 0.1f, $"the clock ran on in the pause menu: {before} s before, {report.Elapsed} s after");
        Assert.True(g.Click("Canvas/PausePanel/Resume"), "Resume did not take the click");
        g.GameSeconds(1);

        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        var finish = c.CheckPoint[^1]!;
        finish.SetActive(true);
        c.Placement.Position += finish.Placement.Position with { Y = c.Placement.Position.Y } - c.Placement.Position;
        g.Until(() => g.Obj("Canvas/WinPanel").ActiveSelf, 10, "the win panel");
        g.Frames(2);
        float best = BestTimes.Of(g.Runtime).Best(0, 0)!.Value;
        Assert.InRange(best, 3f, 6f);
        Assert.Equal("TIME " + MedalRules.Clock(report.Elapsed), g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/WinPanel/Time").Text);
    }
}
