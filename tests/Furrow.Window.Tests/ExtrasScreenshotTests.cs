using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;

using Furrow.Testing;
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
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-extras-shots");

    private static void Shoot(IBackend window, string name) => window.SaveScreenshot(Path.Combine(ShotFolder, name));

    [SkippableFact]
    public void Effects_menu_display_wood_and_water_draw()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        Directory.CreateDirectory(ShotFolder);
        string data = Directory.CreateTempSubdirectory("furrow-window-").FullName;
        using var window = new RaylibBackend(WindowSettings.Load(data));
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);

        // The effects viewer, paged to three of its templates.
        Assert.True(runtime.Scenes.LoadNow("Effects"));
        var demo = runtime.FindPath("Viewer")!.Get<EffectDemo>()!;
        foreach ((int index, string name) in new[] { (0, "1-effects-smoke.png"), (2, "2-effects-fire.png"), (6, "3-effects-beam.png") })
        {
            while (demo.m_NowIndex < index)
            {
                demo.GenNextEffect();
            }
            host.RealSeconds(1.5);
            Shoot(window, name);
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
        host.RealSeconds(0.5);
        Shoot(window, "4-menu-display-a.png");
        host.RealSeconds(1.0);
        Shoot(window, "5-menu-display-b.png");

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
        host.RealSeconds(0.5);
        Shoot(window, "8-water-a.png");
        Vector2 offset = runtime.FindPath("Water/StreamSouth/Surface")!.Get<MeshRenderer>()!.Material.MainTextureOffset;
        host.RealSeconds(1.0);
        Shoot(window, "9-water-b.png");
        Assert.NotEqual(offset, runtime.FindPath("Water/StreamSouth/Surface")!.Get<MeshRenderer>()!.Material.MainTextureOffset);
        runtime.DestroyNow(eye);
        var env = runtime.FindPath("Environment")!.Get<SceneEnvironment>()!;
        SunLight sun = runtime.FindPath("Environment/Sun")!.Get<SunLight>()!;
        var driver = runtime.FindPath("TractorRed")!.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        Placement tractor = runtime.FindPath("TractorRed")!.Placement;
        host.UntilReal(() => tractor.Position.X > -82f, 30);
        Shoot(window, "6-wood-before.png");
        float brightSun = sun.Intensity;
        float brightFog = env.FogDensity;
        host.UntilReal(() => tractor.Position.X > -56f, 30);
        driver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 0f, Handbrake = true };
        host.RealSeconds(5);
        Assert.InRange(tractor.Position.X, -63f, -37f);
        Shoot(window, "7-wood-inside.png");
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
        host.RealSeconds(0.5);
        Shoot(window, "10-proving-ramp-slider.png");
        runtime.FindPath("Hud/Steer/Slider")!.Get<Furrow.Game.Vehicle.TractorUpDown>()!.DecIncSlider();
        host.RealSeconds(1.0);
        jumperDriver.ExternalInput = new Furrow.Engine.Vehicles.VehicleInput { Throttle = 1f };
        host.UntilReal(() => air.ActiveSelf, 20);
        host.RealSeconds(0.12);
        Shoot(window, "11-proving-ramp-airborne.png");
        foreach (string f in Directory.GetFiles(ShotFolder, "*.png"))
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }
}
