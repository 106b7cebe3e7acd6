using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>The level scene in a real window: a towing level, a cargo level, the pause menu and the win panel, saved as PNGs.</summary>
public class LevelScreenshotTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-level-shots");

    [SkippableFact]
    public void Towing_and_cargo_levels_the_pause_menu_and_the_win_panel_draw()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        Directory.CreateDirectory(ShotFolder);
        string data = Directory.CreateTempSubdirectory("furrow-window-").FullName;
        using var window = new RaylibBackend(WindowSettings.Load(data));
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);

        // A towing level with its tow car, driving.
        runtime.Settings.WriteInt("Level", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        Shoot(window, "1-towing-instructions.png");
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        var driver = runtime.FindPath("TractorRed")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        host.RealSeconds(3.0);
        Shoot(window, "2-towing.png");

        // The pause menu over it.
        runtime.FindPath("PauseMenu")!.Get<Furrow.Game.Pause.PauseGame>()!.PGame();
        host.RealSeconds(0.3);
        Shoot(window, "3-pause.png");

        // A delivery level with the second tractor.
        runtime.Settings.WriteInt("Level", 7);
        runtime.Settings.WriteInt("CarNo", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.2);
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        var green = runtime.FindPath("TractorGreen")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        green.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 0.6f };
        host.RealSeconds(3.0);
        Shoot(window, "4-cargo.png");

        // The win panel.
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.OnLevelComplete();
        host.RealSeconds(5.5);
        Assert.True(runtime.FindPath("Canvas/WinPanel")!.ActiveSelf);
        Shoot(window, "5-win.png");
        foreach (string f in Directory.GetFiles(ShotFolder, "*.png"))
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }

    private static void Shoot(IBackend window, string name) => window.SaveScreenshot(Path.Combine(ShotFolder, name));

}
