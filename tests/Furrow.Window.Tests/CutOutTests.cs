using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// Solid surfaces are drawn by a program that never discards unless their texture has clear texels: a solid card
/// with a round clear-edged texture still shows what is behind its clear corners, and a card with a plain texture
/// stays whole.
/// </summary>
public sealed class CutOutTests : IDisposable
{
    // A red wall behind two solid white cards: the left one with the round "circle" texture (clear corners), the
    // right one with plain white.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 0, 8], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 100, "Background": "#000000"}]},
          {"name": "Wall", "position": [0, 0, -3], "scale": [12, 8, 0.5], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#ff0000", "Unlit": true}}]},
          {"name": "Round", "position": [-1.2, 0, 0], "scale": [2, 2, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"MainTexture": "circle", "Unlit": true}}]},
          {"name": "Plain", "position": [1.2, 0, 0], "scale": [2, 2, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"MainTexture": "white", "Unlit": true}}]}
        ]}
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-cutout-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_solid_card_with_clear_texels_shows_the_wall_through_them_and_a_plain_card_stays_whole()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no display: {why}");
        using Runtime runtime = GameComposition.CreateRuntime(Path.Combine(_dir, "data"), logToStandardOutput: false);
        using var backend = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, Hidden = true, LimitFrameRate = false });
        Assert.True(runtime.ReplaceSceneFromText("CutOut", Scene));
        TestHost.Over(runtime, backend).Frames(5);
        string shot = Path.Combine(_dir, "cutout.png");
        backend.SaveScreenshot(shot);
        PngImage png = PngImage.Load(shot);
        // 8 m away under a 50° view, a metre is about 48 pixels; the cards' centres are 58 pixels either side of the middle.
        const float perMetre = 360f / 2f / 3.73f;
        int cy = png.Height / 2;
        int left = png.Width / 2 - (int)(1.2f * perMetre);
        int right = png.Width / 2 + (int)(1.2f * perMetre);
        int corner = (int)(0.85f * perMetre);
        Assert.True(IsWhite(png.Pixel(left, cy)), $"the round card's middle is {png.Pixel(left, cy)}");
        Assert.True(IsRed(png.Pixel(left - corner, cy - corner)), $"the round card's clear corner shows {png.Pixel(left - corner, cy - corner)}");
        Assert.True(IsWhite(png.Pixel(right, cy)), $"the plain card's middle is {png.Pixel(right, cy)}");
        Assert.True(IsWhite(png.Pixel(right + corner, cy - corner)), $"the plain card's corner shows {png.Pixel(right + corner, cy - corner)}");
    }

    private static bool IsWhite((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;
}
