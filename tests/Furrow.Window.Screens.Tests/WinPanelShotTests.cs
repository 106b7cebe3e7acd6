using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Progress;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The win panel in a real window, at the smallest and the usual window size: a first win shows its time as the new
/// best ("BEST 0:06.0 — NEW!"), a slower win afterwards shows the best time that stands.
/// </summary>
public sealed class WinPanelShotTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 500)]
    public void A_new_best_shows_its_value_and_a_slower_win_the_best_that_stands(int width, int height)
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = width, Height = height });
        Runtime runtime = game.Runtime;
        runtime.Settings.WriteInt("Level", 0);
        runtime.Settings.WriteInt("CarNo", 0);
        runtime.Settings.WriteInt("MissionCheck", 0);

        string first = Win(game, 6.0, $"w1-new-best-{width}x{height}.png");
        Assert.Equal("BEST " + first + " \u2014 NEW!", Best(runtime));
        string second = Win(game, 9.0, $"w2-slower-{width}x{height}.png");
        Assert.NotEqual(first, second);
        Assert.Equal("BEST " + first, Best(runtime));
        Assert.Equal(MedalRules.Clock(BestTimes.Of(runtime).Best(0, 0)!.Value), first);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    private static string Best(Runtime runtime) => runtime.FindPath("Canvas/WinPanel/Best")!.Get<TextLabel>()!.Text;

    /// <summary>Plays level 0 for about this long on the countdown, wins it and shoots the win panel; returns the time shown.</summary>
    private string Win(WindowHost game, double seconds, string shot)
    {
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        LevelRelay relay = runtime.FindPath("Relay")!.Get<LevelRelay>()!;
        relay.InstExit();
        runtime.FindPath("TractorRed")!.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 0.5f };
        var report = runtime.FindPath("Desk")!.Get<MissionReport>()!;
        host.Until(() => report.Elapsed >= seconds, seconds + 30, "the countdown to run");
        relay.OnLevelComplete();
        host.UntilReal(() => runtime.FindPath("Canvas/WinPanel")!.ActiveSelf, 10, "the win panel");
        host.RealSeconds(1.5);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        game.RealSecondsInView(0.5);
        string time = runtime.FindPath("Canvas/WinPanel/Time")!.Get<TextLabel>()!.Text["TIME ".Length..];
        output.WriteLine($"{shot}: TIME {time}, {Best(runtime)}, {runtime.FindPath("Canvas/WinPanel/MedalName")!.Get<TextLabel>()!.Text}");
        runtime.Interface.Layout();
        string path = game.ShotAfter(0, shot);
        Assert.True(new FileInfo(path).Length > 2000, $"{path} looks empty");
        return time;
    }
}
