using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class MissionReportTests
{
    private const string Extra = """
        {"name":"Water","tag":"Water"},
        {"name":"Report","components":[{"type":"MissionReport","Tractors":["Tractor"],"WinPanel":"UI/Win","LossPanel":"UI/Lose",
          "WinTime":"Labels/Time","WinBest":"Labels/Best","WinMedalName":"Labels/Medal","WinMedal":"Labels/MedalImage",
          "LossText":"Labels/Reason","LossBadge":"Labels/LossImage"}]},
        {"name":"Labels","children":[
          {"name":"Time","components":[{"type":"TextLabel"}]},{"name":"Best","components":[{"type":"TextLabel"}]},
          {"name":"Medal","components":[{"type":"TextLabel"}]},{"name":"MedalImage","components":[{"type":"ImageWidget"}]},
          {"name":"Reason","components":[{"type":"TextLabel"}]},{"name":"LossImage","components":[{"type":"ImageWidget"}]}]}
        """;

    /// <summary>
    /// Level 2 lies below the stored "MissionCheck" of 5, so a win unlocks nothing and its panel
    /// follows after 1.5 s, not 4.5 s. Best times are looked up under the same level 2.
    /// </summary>
    private static TestHost Start(string controller, int time = 60, int level = 2)
    {
        var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("MissionCheck", 5);
        g.Load(LevelFixture.Scene(controller, time: time, extra: Extra));
        g.Frames(2);
        return g;
    }

    private static string Text(TestHost g, string path) => g.Comp<TextLabel>(path).Text;

    [Theory]
    [InlineData("GamePlay", 20.0, Medal.Gold)]
    [InlineData("GamePlay1", 35.0, Medal.Silver)]
    [InlineData("GamePlay", 50.0, Medal.Bronze)]
    public void The_win_panel_shows_the_time_the_countdown_ran_the_best_time_and_the_medal(string controller, double drive, Medal medal)
    {
        using TestHost g = Start(controller);
        var c = g.Comp<LevelController>("Tractor");
        // Time behind the instruction panel does not count.
        g.GameSeconds(5);
        c.InstExit();
        g.GameSeconds(drive);
        c.OnLevelComplete();
        g.Until(() => g.Active("UI/Win"), 10, "the win panel");
        g.Frames(1);
        var report = g.Comp<MissionReport>("Report");
        // Game time advances in whole frames, so the measured time may differ slightly from the
        // requested one. The labels are therefore compared with the report's own value.
        Assert.InRange(report.Elapsed, drive - 0.05, drive + 0.05);
        Assert.Equal("TIME " + MedalRules.Clock(report.Elapsed), Text(g, "Labels/Time"));
        // A first win is a new best: its value, marked new.
        Assert.Equal("BEST " + MedalRules.Clock(report.Elapsed) + " \u2014 NEW!", Text(g, "Labels/Best"));
        Assert.Equal(MedalRules.Name(medal) + " MEDAL", Text(g, "Labels/Medal"));
        // This compares references, so MedalArt has to hand out the same texture object on
        // repeated calls for one medal.
        Assert.Same(MedalArt.ForMedal(medal), g.Comp<ImageWidget>("Labels/MedalImage").Texture);
        // The stored time must equal the elapsed time exactly, not the tenths shown on the label.
        Assert.Equal(report.Elapsed, BestTimes.Of(g.Runtime).Best(2, 0));
    }

    /// <summary>
    /// Against a stored best of 11.5 s, a run of 15 s leaves the old time on the label without the
    /// mark, while a run of 8 s replaces it and is marked new.
    /// </summary>
    [Theory]
    [InlineData(15.0, "BEST 0:11.5", 11.5f)]
    [InlineData(8.0, "BEST 0:08.0 \u2014 NEW!", 8.0f)]
    public void A_second_win_shows_the_best_time_and_marks_a_faster_one_new(double drive, string line, float best)
    {
        using TestHost g = Start("GamePlay");
        BestTimes.Of(g.Runtime).Record(2, 0, 11.5f, 60f);
        var c = g.Comp<LevelController>("Tractor");
        c.InstExit();
        g.GameSeconds(drive);
        c.OnLevelComplete();
        g.Until(() => g.Active("UI/Win"), 10, "the win panel");
        g.Frames(1);
        Assert.Equal(line, Text(g, "Labels/Best"));
        Assert.Equal(best, BestTimes.Of(g.Runtime).Best(2, 0)!.Value, 0.05f);
    }

    /// <summary>
    /// A countdown of 3 runs out 3 s after the instructions close and the panel follows 2.5 s
    /// later, at about 5.5 s, well within the limit of 10. A loss must leave no best time behind.
    /// </summary>
    [Fact]
    public void The_loss_panel_says_the_time_ran_out()
    {
        using TestHost g = Start("GamePlay1", time: 3);
        g.Comp<LevelController>("Tractor").InstExit();
        g.Until(() => g.Active("UI/Lose"), 10, "the loss panel");
        g.Frames(1);
        Assert.Equal("TIME IS UP", Text(g, "Labels/Reason"));
        Assert.Same(MedalArt.ForLoss(LossReason.TimeUp), g.Comp<ImageWidget>("Labels/LossImage").Texture);
        Assert.Null(BestTimes.Of(g.Runtime).Best(2, 0));
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("GamePlay1")]
    public void The_loss_panel_says_the_tractor_went_into_the_water(string controller)
    {
        using TestHost g = Start(controller);
        g.Comp<LevelController>("Tractor").InstExit();
        g.GameSeconds(2);
        // The trigger event is sent by hand, so the tractor need not move and the Water object
        // needs no collider.
        g.Runtime.SendTriggerEnter(g.Obj("Tractor"), g.Obj("Water"));
        g.Until(() => g.Active("UI/Lose"), 10, "the loss panel");
        g.Frames(1);
        Assert.Equal("YOU DROVE INTO THE WATER", Text(g, "Labels/Reason"));
        Assert.Equal(LossReason.Water, g.Comp<MissionReport>("Report").LastLoss);
    }

    /// <summary>
    /// The touch is between the piece and the ground, and the tractor takes no part in it. The loss
    /// therefore has to reach the controller through the LevelFail component on the piece, set off
    /// by the ground's tag.
    /// </summary>
    [Fact]
    public void The_loss_panel_says_the_cargo_fell_off()
    {
        using TestHost g = Start("GamePlay1");
        g.Comp<LevelController>("Tractor").InstExit();
        g.GameSeconds(2);
        SceneObject piece = g.Runtime.CreateObject("Piece");
        piece.Add<LevelFail>();
        SceneObject ground = g.Runtime.CreateObject("Ground");
        ground.Tag = "droping";
        g.Frames(1);
        g.Runtime.SendTouchBegin(piece, ground);
        g.Until(() => g.Active("UI/Lose"), 10, "the loss panel");
        g.Frames(1);
        Assert.Equal("THE CARGO FELL OFF", Text(g, "Labels/Reason"));
    }
}
