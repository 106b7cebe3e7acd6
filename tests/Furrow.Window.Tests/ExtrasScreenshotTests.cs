using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Testing;
using Furrow.Testing.Window;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Game.Menu;

namespace Furrow.Window.Tests;

/// <summary>
/// The visual extras in a real window, saved as PNGs: the effects viewer on three templates, the menu's turning tractor
/// display, the wood before and inside its dusk, the stream flowing (two frames), and the proving ground's slider-steered
/// tractor with its airborne view over the ramp.
/// </summary>
public class ExtrasScreenshotTests
{
    [WindowFact]
    public void Effects_menu_display_wood_and_water_draw()
    {
        using var game = WindowHost.Game(GetType());
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var shots = new List<string>();
        void Shoot(double after, string name) => shots.Add(game.ShotAfter(after, name));

        // The effects viewer, paged to three of its templates.
        Assert.True(runtime.Scenes.LoadNow("Effects"));
        var demo = runtime.FindPath("Viewer")!.Get<EffectDemo>()!;
        foreach ((int index, string name) in new[] { (0, "1-effects-smoke.png"), (2, "2-effects-fire.png"), (6, "3-effects-beam.png") })
        {
            while (demo.m_NowIndex < index)
            {
                demo.GenNextEffect();
            }
            Shoot(1.5, name);
        }

        // The menu's tractor display, one second apart.
        Assert.True(runtime.Scenes.LoadNow("Main"));
        host.RealSeconds(0.3);
        var menu = runtime.FindPath("Menu")!.Get<levelSelection>()!;
        // As the mission card's Continue does it: back from the card, then the level panel.
        menu.ActiveMissionFromMain();
        menu.BackMainFromMission();
        menu.ActiveLevelFromMain();
        menu.setlevel(0);
        Shoot(0.5, "4-menu-display-a.png");
        Shoot(1.0, "5-menu-display-b.png");

        // Level 3 runs east along the lane through the wood.
        runtime.Settings.WriteInt("Level", 3);
        runtime.Settings.WriteInt("CarNo", 0);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        // The stream, seen from the bridge, one second apart.
        SceneObject eye = runtime.CreateObject("StreamEye");
        eye.Placement.Set(new Vector3(110, 6, -54), Quaternion.Identity);
        eye.Placement.LookAt(new Vector3(110, -0.5f, -90));
        eye.Add<Camera>().Depth = 50;
        Shoot(0.5, "8-water-a.png");
        Vector2 offset = runtime.FindPath("Water/StreamSouth/Surface")!.Get<MeshRenderer>()!.Material.MainTextureOffset;
        Shoot(1.0, "9-water-b.png");
        Assert.NotEqual(offset, runtime.FindPath("Water/StreamSouth/Surface")!.Get<MeshRenderer>()!.Material.MainTextureOffset);
        runtime.DestroyNow(eye);
        var env = runtime.FindPath("Environment")!.Get<SceneEnvironment>()!;
        SunLight sun = runtime.FindPath("Environment/Sun")!.Get<SunLight>()!;
        var driver = runtime.FindPath("TractorRed")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        Placement tractor = runtime.FindPath("TractorRed")!.Placement;
        host.UntilReal(() => tractor.Position.X > -82f, 30);
        float brightSun = sun.Intensity;
        float brightFog = env.FogDensity;
        shots.Add(game.Shot("6-wood-before.png"));
        host.UntilReal(() => tractor.Position.X > -56f, 30);
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 0f, Handbrake = true };
        game.RealSecondsInView(5);
        Assert.InRange(tractor.Position.X, -63f, -37f);
        Shoot(0, "7-wood-inside.png");
        Assert.True(sun.Intensity < brightSun * 0.6f, $"sun {sun.Intensity} (was {brightSun})");
        Assert.True(env.FogDensity > brightFog * 3f, $"fog {env.FogDensity} (was {brightFog})");
        Assert.True(env.Sky.Tint.R < 0.5f);

        // The jump, in the proving ground: the red tractor at the ramp lane, picked for the orbit camera, its slider on
        // screen; the side view comes on in the air over the ramp.
        Assert.True(runtime.Scenes.LoadNow("Proving"));
        SceneObject air = runtime.FindPath("AirCamera")!;
        SceneObject jumper = runtime.FindPath("Jumper")!;
        runtime.FindPath("Main Camera")!.Get<Furrow.Game.Vehicle.CameraDefault>()!.TargetLookAt = jumper;
        host.RealSeconds(0.5);
        var jumperDriver = jumper.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        Assert.True(jumperDriver.Enabled);
        // Standing, the slider turns the front wheels; let go, it springs back before the run.
        runtime.FindPath("Hud/Steer/Slider")!.Get<Furrow.Engine.UI.Slider>()!.Value = 20f;
        Shoot(0.5, "10-proving-ramp-slider.png");
        runtime.FindPath("Hud/Steer/Slider")!.Get<Furrow.Game.Vehicle.TractorUpDown>()!.DecIncSlider();
        host.RealSeconds(1.0);
        jumperDriver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        host.UntilReal(() => air.ActiveSelf, 20);
        Shoot(0.12, "11-proving-ramp-airborne.png");
        foreach (string f in shots)
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }
}
