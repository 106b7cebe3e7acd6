using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>
/// One whole round of the real game in a real (hidden) window: loading screen, menu, level 0 chosen with the pointer,
/// driven by the autopilot to the win panel, and back to the menu, where level 2 is now open. The game runs on a fixed
/// frame time so the drive does not depend on how fast the machine draws; the window draws the moments pictured.
/// </summary>
public sealed class PlayThroughTests(ITestOutputHelper output)
{
    [WindowFact]
    public void From_the_menu_into_level_0_won_by_the_autopilot_and_back_to_the_menu()
    {
        using var game = WindowHost.Game(GetType());
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        var shots = new List<string>();

        host.LoadScene("Loading");
        host.Frames(1);
        shots.Add(game.Shot("01-loading.png"));
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 6, "the menu opens");
        host.RealSeconds(0.2);
        shots.Add(game.Shot("02-menu.png"));
        Assert.Equal(0, runtime.Settings.ReadInt("MissionCheck"));

        Click(host, "Canvas/Main/Play");
        Click(host, "Canvas/Mission/Card/Continue");
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        Assert.False(host.Comp<Button>("Canvas/Levels/Page1/Level1").Interactable);
        shots.Add(game.Shot("03-levels-before.png"));
        Click(host, "Canvas/Levels/Page1/Level0");
        Assert.True(runtime.FindPath("Canvas/Tractors")!.ActiveInTree);
        Click(host, "Canvas/Tractors/Start");

        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 8, "the level loads");
        host.RealSeconds(0.3);
        // The interstitial shown on the way in lies over the level: close it with its own control, as a player would.
        CloseAdvert(game, shots, "04-advert-on-the-way-in.png");
        SceneObject instruction = host.Obj("Canvas/InstructionPanel");
        Assert.True(instruction.ActiveInTree, "no instruction panel");
        shots.Add(game.Shot("05-instruction.png"));
        Click(host, "Canvas/InstructionPanel/Go");
        Assert.False(instruction.ActiveInTree);

        var pilot = new Autopilot(runtime);
        LevelController level = pilot.Controller;
        Assert.Equal(0, level.LevelCheck);
        SceneObject win = host.Obj("Canvas/WinPanel");
        SceneObject lose = host.Obj("Canvas/LosePanel");
        double start = runtime.Time.Now;
        bool midway = false;
        while (!win.ActiveSelf && !lose.ActiveSelf && runtime.Time.Now - start < level.SetLevelTime[0] + 15 && game.Backend.IsOpen)
        {
            pilot.Steer();
            host.Frames(1);
            if (!midway && runtime.Time.Now - start > 8 - WindowHost.LeadSeconds && game.Backend.DrawnInARow == 0)
            {
                game.DrawAhead();
            }
            if (!midway && runtime.Time.Now - start > 8)
            {
                midway = true;
                shots.Add(game.Shot("06-driving.png"));
            }
        }
        double drove = runtime.Time.Now - start;
        output.WriteLine($"level 0 won after {drove:0.0} s of game time (countdown {level.SetLevelTime[0]} s)");
        Assert.True(win.ActiveSelf, "not won; log: " + string.Join(" | ", runtime.Log.Lines.TakeLast(10)));
        Assert.False(lose.ActiveSelf);
        Assert.Equal(1, runtime.Settings.ReadInt("MissionCheck"));
        Assert.Contains("1 is the next mission ", runtime.Log.Lines);

        // The panel's buttons come in with its animation: let it settle before the picture and the click.
        host.RealSeconds(1.0);
        CloseAdvert(game, shots, "07-advert-after-the-win.png");
        shots.Add(game.Shot("08-win.png"));
        Click(host, "Canvas/WinPanel/Next");
        host.UntilReal(() => runtime.Scenes.CurrentName == "Main", 8, "the menu comes back");
        host.RealSeconds(0.2);
        shots.Add(game.Shot("09-menu-again.png"));

        // Level 2's card is open now, its lock gone; level 3's is still shut.
        Assert.True(host.Comp<Button>("Canvas/Levels/Page1/Level1").Interactable);
        Assert.False(host.Obj("Canvas/Levels/Page1/Level1/Lock").ActiveSelf);
        Assert.False(host.Comp<Button>("Canvas/Levels/Page1/Level2").Interactable);
        Assert.True(host.Obj("Canvas/Levels/Page1/Level2/Lock").ActiveSelf);
        Click(host, "Canvas/Main/Play");
        Click(host, "Canvas/Mission/Card/Continue");
        shots.Add(game.Shot("10-levels-after.png"));

        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        foreach (string shot in shots)
        {
            PngImage png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{shot} is nearly blank");
        }
        output.WriteLine($"whole round: {runtime.Time.Frame} frames, {game.FrameCounts}");
    }

    /// <summary>Pictures the open interstitial and closes it with the pointer on its close control.</summary>
    private static void CloseAdvert(WindowHost game, List<string> shots, string name)
    {
        Runtime runtime = game.Runtime;
        Assert.True(runtime.Ads.Overlay is not null, "no advert is showing");
        shots.Add(game.Shot(name));
        runtime.Input.PointerPosition = runtime.Ads.CloseControl(runtime.Input.ScreenSize.X).Center;
        runtime.Input.SetMouseButton(0, true);
        game.Host.Frames(1);
        runtime.Input.SetMouseButton(0, false);
        game.Host.Frames(1);
        Assert.True(runtime.Ads.Overlay is null, "the advert's close control did not close it");
    }

    private static void Click(TestHost host, string path)
    {
        host.Frames(1);
        Button button = host.Comp<Button>(path);
        Assert.True(button.IsLaidOut && button.Object.ActiveInTree, $"{path} is not on screen");
        Assert.True(button.Interactable, $"{path} does not take presses");
        int before = button.PressCount;
        host.Click(path);
        Assert.Equal(before + 1, button.PressCount);
    }
}
