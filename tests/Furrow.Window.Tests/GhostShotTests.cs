using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Ghost;
using Furrow.Game.Level;
using Furrow.Game.Progress;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;

namespace Furrow.Window.Tests;

/// <summary>
/// The ghost race in a real window, on a fresh install: the autopilot's ghost drives ahead of a slow player, a split
/// shows behind at the first checkpoint, the win panel lists the splits and offers RACE YOUR BEST, the rematch
/// (pressed with the pointer) is won faster than the ghost and the autopilot, and the level card shows both marks.
/// </summary>
public sealed class GhostShotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_ghost_drives_ahead_the_split_shows_its_sign_and_the_win_panel_offers_the_rematch()
    {
        using var game = WindowHost.Game(GetType());
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        SettingKeys.Level.Write(runtime, 0);
        SettingKeys.CarNo.Write(runtime, 0);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        Click(host, "Canvas/InstructionPanel/Go");
        GhostRace race = host.Comp<GhostRace>("Ghost");
        Assert.True(race.Raced!.ByAutopilot);

        // A slow player: the autopilot's ghost pulls ahead.
        var pilot = new Autopilot(runtime) { Cruise = 12f };
        SceneObject tractor = host.Obj("TractorRed");
        Drive(host, pilot, () => Vector3.Distance(race.GhostModel!.Placement.Position, tractor.Placement.Position) > 24f);
        float ahead = Vector3.Dot(race.GhostModel!.Placement.Position - tractor.Placement.Position, tractor.Placement.Forward);
        output.WriteLine($"the ghost is {ahead:0.0} m ahead after {race.Steps * 0.02:0.0} s");
        Assert.InRange(ahead, 20f, 60f);
        // The same moment with the ghost and without: the ghost's pixels lie up the road, ahead of the tractor.
        float scale = runtime.Time.Scale;
        game.DrawAhead();
        host.Frames(20);
        runtime.Time.Scale = 0f;
        PngImage with = game.Picture("g1-ghost-ahead.png");
        host.Tap(Key.G);
        Assert.False(race.Shown);
        host.Frames(2);
        PngImage without = game.Picture("g1b-ghost-hidden.png");
        host.Tap(Key.G);
        Assert.True(race.Shown);
        runtime.Time.Scale = scale;
        (int changed, double meanY) = Difference(with, without);
        output.WriteLine($"the ghost changes {changed} pixels, their mean height {meanY:0} of {with.Height}");
        Assert.True(changed > 400, $"only {changed} pixels show the ghost");
        Assert.True(meanY < with.Height * 0.62, "the ghost is not drawn up the road");

        // The first checkpoint: the split is shown behind, with its sign.
        Drive(host, pilot, () => host.Active("Canvas/Hud/Split"));
        game.DrawAhead();
        host.Frames(18);
        string split = host.Comp<TextLabel>("Canvas/Hud/Split/Text").Text;
        game.Shot("g2-split-at-checkpoint.png");
        output.WriteLine($"split at the first checkpoint: {split}");
        Assert.StartsWith("+", split, StringComparison.Ordinal);
        Assert.Equal(GhostRace.Behind, host.Comp<TextLabel>("Canvas/Hud/Split/Text").Color);

        // On to the win at a normal pace: the win panel with the splits and the rematch.
        pilot.Cruise = 30f;
        WinAndShoot(game, pilot, "g3-win-panel-splits.png");
        Assert.StartsWith("SPLITS VS AUTOPILOT", host.Comp<TextLabel>("Canvas/WinPanel/Splits").Text, StringComparison.Ordinal);
        Assert.True(host.Active("Canvas/WinPanel/Race"));
        Assert.False(host.Active("Canvas/WinPanel/Beaten"));
        float first = race.Saved!.TotalSeconds;

        // RACE YOUR BEST with the pointer: the level again, against the ghost of that run.
        Click(host, "Canvas/WinPanel/Race");
        host.Frames(3);
        Assert.True(host.Active("Canvas/InstructionPanel"));
        race = host.Comp<GhostRace>("Ghost");
        Assert.False(race.Raced!.ByAutopilot);
        Assert.Equal(first, race.Raced.TotalSeconds);
        Click(host, "Canvas/InstructionPanel/Go");
        WinAndShoot(game, new Autopilot(runtime) { Cruise = 35f, HoldSpeed = true }, "g4-win-autopilot-beaten.png");
        Assert.True(race.BeatAutopilotNow);
        Assert.True(host.Active("Canvas/WinPanel/Beaten"));
        Assert.StartsWith("SPLITS VS YOUR BEST", host.Comp<TextLabel>("Canvas/WinPanel/Splits").Text, StringComparison.Ordinal);

        // The menu's level card: a ghost waiting and the autopilot beaten.
        Assert.True(runtime.Scenes.LoadNow("Main"));
        host.RealSeconds(0.3);
        Click(host, "Canvas/Main/Play");
        Click(host, "Canvas/Mission/Card/Continue");
        Assert.True(host.Obj("Canvas/Levels/Page1/Level0/Ghost").ActiveInTree);
        Assert.True(host.Obj("Canvas/Levels/Page1/Level0/Beaten").ActiveInTree);
        game.ShotAfter(0.5, "g5-level-card-marks.png");
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        output.WriteLine(game.FrameCounts);
    }

    private static void Drive(TestHost host, Autopilot pilot, Func<bool> until) =>
        host.Until(() =>
        {
            pilot.Steer();
            return until();
        }, 60, "the moment to picture");

    private void WinAndShoot(WindowHost game, Autopilot pilot, string name)
    {
        TestHost host = game.Host;
        Drive(host, pilot, () => host.Comp<MissionReport>("Desk").Reported);
        host.RealSeconds(1.2);
        if (game.Runtime.Ads.Overlay is not null)
        {
            game.Runtime.Ads.Close();
        }
        string path = game.ShotAfter(0.6, name);
        output.WriteLine($"{name}: {host.Comp<TextLabel>("Canvas/WinPanel/Time").Text}; {host.Comp<TextLabel>("Canvas/WinPanel/Splits").Text.Replace('\n', '|')}");
        Assert.True(PngImage.Load(path).DistinctColours(0, 0, 1280, 720) >= 20, $"{path} is nearly blank");
    }

    /// <summary>How many pixels differ clearly between two pictures, and their mean row.</summary>
    private static (int Count, double MeanY) Difference(PngImage a, PngImage b)
    {
        int count = 0;
        double y = 0;
        for (int j = 0; j < a.Height; j++)
        {
            for (int i = 0; i < a.Width; i++)
            {
                (byte r1, byte g1, byte b1) = a.Pixel(i, j);
                (byte r2, byte g2, byte b2) = b.Pixel(i, j);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24)
                {
                    count++;
                    y += j;
                }
            }
        }
        return (count, count == 0 ? 0 : y / count);
    }

    private static void Click(TestHost host, string path)
    {
        host.Frames(1);
        Button button = host.Comp<Button>(path);
        Assert.True(button.IsLaidOut && button.Object.ActiveInTree, $"{path} is not on screen");
        int before = button.PressCount;
        host.Click(path);
        Assert.Equal(before + 1, button.PressCount);
    }
}
