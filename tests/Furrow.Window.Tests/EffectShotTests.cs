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

    // The picture with the medium preset's shadows, then (0.1 s of play later each) the same moment's with the sun's
    // shadow map instead and without shadows.
    private static string ShadowPair(WindowHost game, string name)
    {
        string with = game.Shot(name + ".png");
        PicturePreset preset = game.Runtime.FindPath("Picture")!.Get<PicturePreset>()!;
        SceneEffects effects = SceneEffects.Of(game.Runtime);
        preset.Enabled = false;
        effects.ShadowMap = true;
        NotBlank(game.ShotAfter(0.1, name + "-shadow-map.png"));
        effects.ShadowMap = false;
        effects.DrawShadows = false;
        NotBlank(game.ShotAfter(0.1, name + "-no-shadows.png"));
        preset.Enabled = true;
        return with;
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
        game.Host.GameSeconds(2.2);
        NotBlank(ShadowPair(game, "dirt"));

        // Into the pond, by the autopilot.
        c = Play(game, 9, 1);
        var pilot = new Autopilot(game.Runtime) { Override = game.Runtime.FindPath("Water/Pond")!.Placement.Position };
        WheelSpray spray = pilot.Controller.Object.Get<WheelSpray>()!;
        host.Until(() =>
        {
            pilot.Steer();
            return spray.Splashes > 0;
        }, 60, "the splash");
        NotBlank(ShadowPair(game, "water"));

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
        NotBlank(ShadowPair(game, "towing"));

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
        NotBlank(ShadowPair(game, "dusk"));
    }

    // The mean brightness of a rectangle of the picture, 0 to 255.
    private static double Brightness(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                (byte r, byte g, byte b) = png.Pixel(x, y);
                sum += (r + g + b) / 3.0;
                n++;
            }
        }
        return sum / Math.Max(1, n);
    }

    [WindowFact]
    public void The_low_preset_takes_the_shadows_away_and_medium_lays_them_under_the_tractor_and_the_trees()
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 1280, Height = 720 });
        LevelController c = Play(game, 0, 0);
        // Standing on the farmyard, seen from the camera high over it.
        c.Placement.Position = new Vector3(6f, 1f, 6f);
        c.CameraChange();
        c.CameraChange();
        game.Host.GameSeconds(1);
        PngImage on = PngImage.Load(game.ShotAfter(0.5, "shadows-on.png"));
        game.Host.WriteInt("Quality", 0);
        PngImage off = PngImage.Load(game.ShotAfter(0.5, "shadows-off.png"));
        game.Host.WriteInt("Quality", 2);
        PngImage high = PngImage.Load(game.ShotAfter(0.5, "shadows-high.png"));
        // Around the tractor (below the middle of the top view) the ground is darker with shadows than without.
        double withShadow = Brightness(on, 570, 420, 710, 580);
        double without = Brightness(off, 570, 420, 710, 580);
        double highShadow = Brightness(high, 570, 420, 710, 580);
        Assert.True(withShadow < without - 4, $"around the tractor: {withShadow:0.0} with shadows, {without:0.0} without");
        Assert.True(highShadow < without - 4, $"high preset: {highShadow:0.0}");
        // Far from anything that casts one, the two pictures are alike.
        Assert.InRange(Brightness(on, 40, 620, 200, 700) - Brightness(off, 40, 620, 200, 700), -3, 3);
    }
}
