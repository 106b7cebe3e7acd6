using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// The tractor's effects in a real window: dust behind it on the farmyard's dirt, the splash where it reaches the
/// pond, the smoke while towing, and the farm at dusk.
/// </summary>
public class EffectShotTests
{
    private static LevelController Play(WindowHost game, int level, int carNo)
    {
        game.Host.WriteInt("Level", level);
        game.Host.WriteInt("CarNo", carNo);
        game.Host.WriteInt("MissionCheck", level);
        game.Host.LoadScene("Gameplay");
        game.Host.RealSeconds(0.2);
        game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        return game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.Live!;
    }

    private static void NotBlank(string path)
    {
        PngImage png = PngImage.Load(path);
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{path} is nearly blank");
    }

    [WindowFact]
    public void Dust_on_dirt_a_splash_in_the_pond_towing_and_dusk_show_in_the_window()
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 1280, Height = 720 });
        TestHost host = game.Host;

        // Dirt: full throttle across the farmyard.
        LevelController c = Play(game, 0, 0);
        c.Placement.Position = new Vector3(-8f, 1f, 18f);
        c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        c.Object.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 1f, Steer = 0.15f };
        NotBlank(game.ShotAfter(2.5, "dirt.png"));

        // Into the pond, by the autopilot.
        c = Play(game, 9, 1);
        var pilot = new Autopilot(game.Runtime) { Override = game.Runtime.FindPath("Water/Pond")!.Placement.Position };
        WheelSpray spray = pilot.Controller.Object.Get<WheelSpray>()!;
        host.Until(() =>
        {
            pilot.Steer();
            return spray.Splashes > 0;
        }, 60, "the splash");
        NotBlank(game.ShotAfter(0.35, "water.png"));

        // Towing the car of level 1.
        Play(game, 1, 0);
        pilot = new Autopilot(game.Runtime);
        double until = game.Runtime.Time.Now + 9;
        while (game.Runtime.Time.Now < until)
        {
            pilot.Steer();
            host.Frames(1);
            if (until - game.Runtime.Time.Now < WindowHost.LeadSeconds + 0.05)
            {
                game.DrawAhead();
            }
        }
        NotBlank(game.Shot("towing.png"));

        // Dusk: the sun low and orange, the sky and fog dimmed.
        SceneObject sunObject = game.Runtime.FindPath("Environment/Sun")!;
        SunLight sun = sunObject.Get<SunLight>()!;
        SceneEnvironment env = game.Runtime.FindPath("Environment")!.Get<SceneEnvironment>()!;
        sun.Color = new Color(1f, 0.55f, 0.3f);
        sun.Intensity = 0.8f;
        sunObject.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, -0.2f, 0f);
        env.Ambient = new Color(0.28f, 0.24f, 0.3f);
        env.SkyTop = new Color(0.18f, 0.2f, 0.38f);
        env.SkyHorizon = new Color(0.95f, 0.55f, 0.35f);
        env.FogColor = new Color(0.6f, 0.45f, 0.42f);
        until = game.Runtime.Time.Now + 2;
        while (game.Runtime.Time.Now < until)
        {
            pilot.Steer();
            host.Frames(1);
            if (until - game.Runtime.Time.Now < WindowHost.LeadSeconds + 0.05)
            {
                game.DrawAhead();
            }
        }
        NotBlank(game.Shot("dusk.png"));
    }
}
