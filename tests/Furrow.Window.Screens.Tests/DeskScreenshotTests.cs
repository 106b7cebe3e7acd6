using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Testing.Window;
using Furrow.Game.Hud;
using Furrow.Game.Level;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// What a desk player sees beside the mission, in a real window: the route map in a towing and a cargo level, the
/// cab view with its arrow and the top-down view, the key help, the loss panel with its reason, and the level cards.
/// </summary>
public class DeskScreenshotTests
{
    [WindowFact]
    public void The_map_the_cab_view_the_help_the_loss_reason_and_the_level_cards_draw()
    {
        using var game = WindowHost.Game(GetType());
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var shots = new List<string>();
        void Shoot(double after, string name) => shots.Add(game.ShotAfter(after, name));
        LevelRelay Relay() => runtime.FindPath("Relay")!.Get<LevelRelay>()!;

        // A towing level under way: the map, the distance beside the counter.
        runtime.Settings.WriteInt("Level", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        Shoot(0.3, "d1-instructions.png");
        Relay().InstExit();
        runtime.FindPath("TractorRed")!.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 1f };
        game.RealSecondsInView(3.0);
        Assert.True(runtime.FindPath("Desk")!.Get<RouteMap>()!.Remaining > 0);
        Shoot(0, "d2-towing-map.png");

        // The cab view: the arrow ahead over the bonnet, clear of the timer.
        Relay().CameraChange();
        game.RealSecondsInView(0.5);
        Assert.True(runtime.FindPath("TractorRed")!.Get<CabArrow>()!.InCab);
        Shoot(0, "d3-cab.png");
        Relay().CameraChange();
        Shoot(0.5, "d4-top-down.png");
        Relay().CameraChange();

        // The key help over the pause panel.
        runtime.FindPath("Desk")!.Get<LevelKeys>()!.ShowHelp();
        host.RealSeconds(0.3);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        Shoot(0.3, "d5-help.png");

        // A cargo level lost on time: the reason on the loss panel.
        runtime.Settings.WriteInt("Level", 7);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.2);
        Relay().InstExit();
        runtime.FindPath("TractorRed")!.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 0.6f };
        Shoot(3.0, "d6-cargo-map.png");
        Relay().Live!.LevelTime = 0;
        host.UntilReal(() => runtime.FindPath("Canvas/LosePanel")!.ActiveSelf, 8, "the loss panel");
        host.RealSeconds(1.5);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        Shoot(0.3, "d7-loss.png");

        // The level cards.
        Assert.True(runtime.Scenes.LoadNow("Main"));
        host.RealSeconds(0.5);
        runtime.FindPath("Menu")!.Get<Furrow.Game.Menu.levelSelection>()!.ActiveLevelFromMain();
        Shoot(0.5, "d8-levels.png");
        foreach (string f in shots)
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }
}
