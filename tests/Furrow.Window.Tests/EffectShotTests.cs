using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// The tractor's effects in a real window: dust behind it on the farmyard's dirt, the splash where it reaches the
/// pond, the smoke and tracks while towing, and the farm at dusk. Pictures go to FURROW_SHOTS (or a temporary folder).
/// </summary>
public class EffectShotTests
{
    private static readonly string ShotFolder = Environment.GetEnvironmentVariable("FURROW_SHOTS") is { Length: > 0 } f ? f : Path.Combine(Path.GetTempPath(), "furrow-effect-shots");

    private static (RaylibBackend, Runtime, TestHost) Open(string data, int level, int carNo)
    {
        var settings = WindowSettings.Load(data);
        settings.Hidden = true;
        settings.Width = 1280;
        settings.Height = 720;
        settings.LimitFrameRate = false;
        var window = new RaylibBackend(settings);
        Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        runtime.Settings.WriteInt("Level", level);
        runtime.Settings.WriteInt("CarNo", carNo);
        runtime.Settings.WriteInt("MissionCheck", level);
        var host = TestHost.Over(runtime, window);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.2);
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        return (window, runtime, host);
    }

    private static string Shot(RaylibBackend window, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        string path = Path.Combine(ShotFolder, name);
        window.SaveScreenshot(path);
        PngImage png = PngImage.Load(path);
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{path} is nearly blank");
        return path;
    }

    [SkippableFact]
    public void Dust_on_dirt_a_splash_in_the_pond_towing_and_dusk_show_in_the_window()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        string data = Directory.CreateTempSubdirectory("furrow-effects-").FullName;

        // Dirt: full throttle across the farmyard.
        {
            (RaylibBackend window, Runtime runtime, TestHost host) = Open(data, 0, 0);
            using (window)
            using (runtime)
            {
                LevelController c = runtime.FindPath("Relay")!.Get<LevelRelay>()!.Live!;
                c.Placement.Position = new Vector3(-8f, 1f, 18f);
                c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                var input = new VehicleInput { Throttle = 1f, Steer = 0.15f };
                c.Object.Get<VehicleDriver>()!.ExternalInput = input;
                host.RealSeconds(1.0);
                host.GameSeconds(1.5);
                host.RealSeconds(0.3);
                Shot(window, "dirt.png");
                // Into the pond, by the autopilot.
            }
        }
        {
            (RaylibBackend window, Runtime runtime, TestHost host) = Open(data, 9, 1);
            using (window)
            using (runtime)
            {
                var pilot = new Autopilot(runtime) { Override = runtime.FindPath("Water/Pond")!.Placement.Position };
                var spray = pilot.Controller.Object.Get<Furrow.Game.Effects.WheelSpray>()!;
                host.Until(() =>
                {
                    pilot.Steer();
                    return spray.Splashes > 0;
                }, 60, "the splash");
                host.RealSeconds(0.35);
                Shot(window, "water.png");
            }
        }
        {
            (RaylibBackend window, Runtime runtime, TestHost host) = Open(data, 1, 0);
            using (window)
            using (runtime)
            {
                var pilot = new Autopilot(runtime);
                host.GameSeconds(0.5);
                double until = runtime.Time.Now + 9;
                while (runtime.Time.Now < until)
                {
                    pilot.Steer();
                    host.Frames(1);
                }
                Shot(window, "towing.png");

                // Dusk: the sun low and orange, the sky and fog dimmed.
                SunLight sun = runtime.FindPath("Environment/Sun")!.Get<SunLight>()!;
                SceneEnvironment env = runtime.FindPath("Environment")!.Get<SceneEnvironment>()!;
                sun.Color = new Color(1f, 0.55f, 0.3f);
                sun.Intensity = 0.8f;
                runtime.FindPath("Environment/Sun")!.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, -0.2f, 0f);
                env.Ambient = new Color(0.28f, 0.24f, 0.3f);
                env.SkyTop = new Color(0.18f, 0.2f, 0.38f);
                env.SkyHorizon = new Color(0.95f, 0.55f, 0.35f);
                env.FogColor = new Color(0.6f, 0.45f, 0.42f);
                until = runtime.Time.Now + 2;
                while (runtime.Time.Now < until)
                {
                    pilot.Steer();
                    host.Frames(1);
                }
                Shot(window, "dusk.png");
            }
        }
    }
}
