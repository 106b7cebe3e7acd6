using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Testing.Window;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>The level scene in a real window: a towing level, a cargo level, the pause menu and the win panel, saved as PNGs.</summary>
public class LevelScreenshotTests
{
    [WindowFact]
    public void Towing_and_cargo_levels_the_pause_menu_and_the_win_panel_draw()
    {
        using var game = WindowHost.Game(GetType());
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var shots = new List<string>();
        void Shoot(double after, string name) => shots.Add(game.ShotAfter(after, name));

        // A towing level with its tow car, driving.
        runtime.Settings.WriteInt("Level", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        Shoot(0.3, "1-towing-instructions.png");
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        var driver = runtime.FindPath("TractorRed")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        Shoot(3.0, "2-towing.png");

        // The pause menu over it.
        runtime.FindPath("PauseMenu")!.Get<Furrow.Game.Pause.PauseGame>()!.PGame();
        Shoot(0.3, "3-pause.png");

        // A delivery level with the second tractor.
        runtime.Settings.WriteInt("Level", 7);
        runtime.Settings.WriteInt("CarNo", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.2);
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        var green = runtime.FindPath("TractorGreen")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        green.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 0.6f };
        Shoot(3.0, "4-cargo.png");

        // The win panel.
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.OnLevelComplete();
        game.RealSecondsInView(5.5);
        Assert.True(runtime.FindPath("Canvas/WinPanel")!.ActiveSelf);
        Shoot(0, "5-win.png");
        foreach (string f in shots)
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }

}
