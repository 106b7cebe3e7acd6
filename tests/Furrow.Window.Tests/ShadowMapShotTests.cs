using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;

namespace Furrow.Window.Tests;

/// <summary>
/// The sun's shadow map in the real window: the high preset draws it and the tractor's shadow falls on the ground on
/// the side away from the sun, where the medium preset's blob and no shadow at all leave the ground lighter; the
/// preset picks which pass the renderer runs.
/// </summary>
public class ShadowMapShotTests(ITestOutputHelper output)
{
    // The mean brightness of a square of the picture around a pixel, 0 to 255.
    private static double Brightness(PngImage png, Vector2 at, int half)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y < (int)at.Y + half; y++)
        {
            for (int x = (int)at.X - half; x < (int)at.X + half; x++)
            {
                (byte r, byte g, byte b) = png.Pixel(Math.Clamp(x, 0, png.Width - 1), Math.Clamp(y, 0, png.Height - 1));
                sum += (r + g + b) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    [WindowFact]
    public void The_high_preset_draws_the_sun_s_shadow_map_and_the_tractor_s_shadow_falls_away_from_the_sun()
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 1280, Height = 720 });
        TestHost host = game.Host;
        host.WriteInt("Level", 0);
        host.WriteInt("CarNo", 0);
        host.WriteInt("MissionCheck", 0);
        host.WriteInt("Quality", PictureQuality.High);
        host.LoadScene("Gameplay");
        host.RealSeconds(0.2);
        game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        LevelController c = game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.Live!;
        // Standing on the open farmyard, seen from the camera high over it, under a sun 40 degrees up.
        c.Placement.Position = new Vector3(6f, 1f, 6f);
        c.CameraChange();
        c.CameraChange();
        SceneObject sunObject = game.Runtime.FindPath("Environment/Sun")!;
        sunObject.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, -0.7f, 0f);
        host.GameSeconds(1);

        var renderer = game.Window.Scene;
        PngImage map = PngImage.Load(game.ShotAfter(0.5, "map.png"));
        (bool mapPass, int casters, int blobs) = (renderer.ShadowMapLastFrame, renderer.ShadowCastersLastFrame, renderer.ShadowsLastFrame);
        host.WriteInt("Quality", PictureQuality.Medium);
        PngImage blob = PngImage.Load(game.ShotAfter(0.5, "blob.png"));
        (bool blobMapPass, int blobBlobs) = (renderer.ShadowMapLastFrame, renderer.ShadowsLastFrame);
        host.WriteInt("Quality", PictureQuality.Low);
        PngImage off = PngImage.Load(game.ShotAfter(0.5, "off.png"));
        (bool offMapPass, int offBlobs) = (renderer.ShadowMapLastFrame, renderer.ShadowsLastFrame);

        // The ground beside the standing tractor, on its side away from the sun and on its side towards it.
        Camera cam = Camera.Main(game.Runtime)!;
        Terrain ground = game.Runtime.FindPath("Terrain")!.Get<Terrain>()!;
        Vector3 sunDir = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sunObject.Placement.Rotation));
        Vector3 away = Vector3.Normalize(new Vector3(sunDir.X, 0f, sunDir.Z));
        Vector3 t = c.Placement.Position;
        Vector3 OnGround(Vector3 p) => new(p.X, ground.HeightAt(p.X, p.Z), p.Z);
        var screen = new Vector2(1280, 720);
        Vector2 shade = ScreenPoints.Of(cam, OnGround(t + away * 2.6f), screen);
        Vector2 sunny = ScreenPoints.Of(cam, OnGround(t - away * 2.6f), screen);
        Vector2 open = ScreenPoints.Of(cam, OnGround(t + Vector3.Cross(away, Vector3.UnitY) * 9f), screen);
        output.WriteLine($"shade at {shade}, sunny at {sunny}, open at {open}; map {Brightness(map, shade, 16):0.0}/{Brightness(map, sunny, 16):0.0}/{Brightness(map, open, 24):0.0}, "
            + $"blob {Brightness(blob, shade, 16):0.0}/{Brightness(blob, sunny, 16):0.0}, off {Brightness(off, shade, 16):0.0}/{Brightness(off, sunny, 16):0.0}/{Brightness(off, open, 24):0.0}");
        output.WriteLine($"high: map pass {mapPass}, {casters} casters, {blobs} blobs; medium: {blobMapPass}, {blobBlobs} blobs; low: {offMapPass}, {offBlobs} blobs");
        output.WriteLine(game.FrameCounts);

        // The preset picks the pass: the map (and no blobs) on high, the blobs on medium, neither on low.
        Assert.True(mapPass, "high draws the shadow map");
        Assert.True(casters > 0, "the map has casters");
        Assert.Equal(0, blobs);
        Assert.False(blobMapPass, "medium draws no shadow map");
        Assert.True(blobBlobs > 0, "medium draws the blob shadows");
        Assert.False(offMapPass, "low draws no shadow map");
        Assert.Equal(0, offBlobs);
        // The map's shadow lies on the ground away from the sun, the ground towards it and the open yard lit alike.
        Assert.True(Brightness(map, shade, 16) < Brightness(off, shade, 16) - 20, "the ground in the tractor's shadow is darker with the map");
        Assert.InRange(Brightness(map, sunny, 16) - Brightness(off, sunny, 16), -3, 3);
        Assert.InRange(Brightness(map, open, 24) - Brightness(off, open, 24), -3, 3);
    }
}
