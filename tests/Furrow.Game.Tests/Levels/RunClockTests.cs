using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Progress;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The clock a player judges the run by, in the real level scene: the HUD's run clock counts exactly what the win
/// records and the medal it earns is the one its targets promise; the mission panel and the win panel show the targets.
/// </summary>
public sealed class RunClockTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    public void The_run_clock_reads_what_the_win_records_and_the_medal_matches_the_targets(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.WriteInt("MissionCheck", level);
        g.LoadScene("Gameplay");
        g.Frames(2);
        TextLabel clock = g.Comp<TextLabel>("Canvas/Hud/Clock/Text");
        // Behind the instructions the clock stands at zero, however long they are read.
        g.GameSeconds(3);
        Assert.Equal("0:00.0", clock.Text);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"));
        var pilot = new Autopilot(g.Runtime);
        LevelController c = pilot.Controller;
        int countdown = c.SetLevelTime[level];
        var report = g.Comp<MissionReport>("Desk");
        SceneObject win = g.Obj("Canvas/WinPanel");
        string seenMidRun = "";
        g.Until(() =>
        {
            pilot.Steer();
            if (seenMidRun.Length == 0 && report.Elapsed > 5f)
            {
                seenMidRun = clock.Text;
                // Live, in tenths, the very seconds the report counts.
                Assert.Equal(MedalRules.Clock(report.Elapsed), clock.Text);
            }
            return win.ActiveSelf;
        }, countdown + 10, "the win panel");
        g.Frames(2);
        string recorded = g.Comp<TextLabel>("Canvas/WinPanel/Time").Text;
        output.WriteLine($"level {level}: clock {clock.Text}, win panel {recorded}, medal {report.LastMedal}, countdown {countdown} s, targets {MedalRules.TargetsLine(countdown)}");
        Assert.Equal("TIME " + clock.Text, recorded);
        Assert.Equal(MedalRules.Clock(BestTimes.Of(g.Runtime).Best(level, carNo)!.Value), clock.Text);
        int shown = MedalRules.Tenths(report.Elapsed);
        Medal promised = shown <= MedalRules.TargetTenths(Medal.Gold, countdown) ? Medal.Gold
            : shown <= MedalRules.TargetTenths(Medal.Silver, countdown) ? Medal.Silver : Medal.Bronze;
        Assert.Equal(promised, report.LastMedal);
        string targets = g.Comp<TextLabel>("Canvas/WinPanel/Targets").Text;
        Assert.StartsWith(MedalRules.TargetsLine(countdown) + "\nYOU " + clock.Text, targets);
    }

    [Fact]
    public void The_mission_panel_shows_the_on_foot_part_the_targets_and_after_a_win_how_far_the_best_is_from_the_next_medal()
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 2);
        g.WriteInt("MissionCheck", 2);
        g.LoadScene("Gameplay");
        g.Frames(2);
        string brief = g.Comp<TextLabel>("Canvas/InstructionPanel/Info").Text;
        Assert.Contains("ON FOOT", brief);
        Assert.Contains("GOLD 0:20.0 \u00b7 SILVER 0:30.0 \u00b7 BRONZE 0:40.0", brief);
        Assert.DoesNotContain("BEST", brief);
        Assert.Contains("BACKSPACE", brief);

        // A silver best on the stored record: the next visit tells how far it is from gold.
        BestTimes.Of(g.Runtime).Record(2, 0, 26.84f, 40f);
        g.LoadScene("Gameplay");
        g.Frames(2);
        brief = g.Comp<TextLabel>("Canvas/InstructionPanel/Info").Text;
        Assert.Contains("BEST 0:26.8 (6.8 s OFF GOLD)", brief);
    }

    [Theory]
    // Tenths as shown decide: 0:19.0 on a 38 s countdown is gold, 0:19.1 silver; 0:28.5 silver, 0:28.6 bronze.
    [InlineData(19.04f, 38f, Medal.Gold)]
    [InlineData(19.05f, 38f, Medal.Silver)]
    [InlineData(28.54f, 38f, Medal.Silver)]
    [InlineData(28.56f, 38f, Medal.Bronze)]
    [InlineData(30.3f, 38f, Medal.Bronze)]
    [InlineData(27f, 27f, Medal.Bronze)]
    public void A_time_earns_the_medal_its_clock_reading_promises(float taken, float countdown, Medal expected)
    {
        Assert.Equal(expected, MedalRules.For(taken, countdown));
        int shown = MedalRules.Tenths(taken);
        Assert.Equal(shown <= MedalRules.TargetTenths(Medal.Gold, countdown), expected == Medal.Gold);
        Assert.Equal(shown <= MedalRules.TargetTenths(Medal.Silver, countdown), expected >= Medal.Silver);
    }

    [Theory]
    [InlineData(null, 40f, "")]
    [InlineData(18.0f, 40f, "GOLD TIME")]
    [InlineData(26.84f, 40f, "6.8 s OFF GOLD")]
    [InlineData(35.0f, 40f, "5.0 s OFF SILVER")]
    [InlineData(10f, 0f, "")]
    public void The_best_time_reads_against_the_next_medal(float? best, float countdown, string expected) =>
        Assert.Equal(expected, MedalRules.ToNextMedal(best, countdown));
}
