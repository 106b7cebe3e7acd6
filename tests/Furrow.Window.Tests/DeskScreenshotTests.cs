using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Hud;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>
/// What a desk player sees beside the mission, in a real window: the route map in a towing and a cargo level, the
/// cab view with its arrow and the top-down view, the key help, the loss panel with its reason, and the level cards.
/// </summary>
public class DeskScreenshotTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-desk-shots");

    [SkippableFact]
    public void The_map_the_cab_view_the_help_the_loss_reason_and_the_level_cards_draw()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        Directory.CreateDirectory(ShotFolder);
        string data = Directory.CreateTempSubdirectory("furrow-desk-").FullName;
        VehicleSettings.ResetForNewRun();
        using var window = new RaylibBackend(WindowSettings.Load(data));
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        LevelRelay Relay() => runtime.FindPath("Relay")!.Get<LevelRelay>()!;

        // A towing level under way: the map, the distance beside the counter.
        runtime.Settings.WriteInt("Level", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        Shoot(window, "d1-instructions.png");
        Relay().InstExit();
        runtime.FindPath("TractorRed")!.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 1f };
        host.RealSeconds(3.0);
        Assert.True(runtime.FindPath("Desk")!.Get<RouteMap>()!.Remaining > 0);
        Shoot(window, "d2-towing-map.png");

        // The cab view: the arrow ahead over the bonnet, clear of the timer.
        Relay().CameraChange();
        host.RealSeconds(0.5);
        Assert.True(runtime.FindPath("TractorRed")!.Get<CabArrow>()!.InCab);
        Shoot(window, "d3-cab.png");
        Relay().CameraChange();
        host.RealSeconds(0.5);
        Shoot(window, "d4-top-down.png");
        Relay().CameraChange();

        // The key help over the pause panel.
        runtime.FindPath("Desk")!.Get<LevelKeys>()!.ShowHelp();
        host.RealSeconds(0.3);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        host.RealSeconds(0.3);
        Shoot(window, "d5-help.png");

        // A cargo level lost on time: the reason on the loss panel.
        runtime.Settings.WriteInt("Level", 7);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.2);
        Relay().InstExit();
        runtime.FindPath("TractorRed")!.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 0.6f };
        host.RealSeconds(3.0);
        Shoot(window, "d6-cargo-map.png");
        Relay().Live!.LevelTime = 0;
        host.UntilReal(() => runtime.FindPath("Canvas/LosePanel")!.ActiveSelf, 8, "the loss panel");
        host.RealSeconds(1.5);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        host.RealSeconds(0.3);
        Shoot(window, "d7-loss.png");

        // The level cards.
        Assert.True(runtime.Scenes.LoadNow("Main"));
        host.RealSeconds(0.5);
        runtime.FindPath("Menu")!.Get<Furrow.Game.Menu.levelSelection>()!.ActiveLevelFromMain();
        host.RealSeconds(0.5);
        Shoot(window, "d8-levels.png");
        foreach (string f in Directory.GetFiles(ShotFolder, "d*.png"))
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }

    private static void Shoot(IBackend window, string name) => window.SaveScreenshot(Path.Combine(ShotFolder, name));
}
