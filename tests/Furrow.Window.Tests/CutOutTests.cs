using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// The lit programs by the kind of draw. Solid surfaces are drawn by a program that never discards unless their
/// texture has clear texels: a solid card with a round clear-edged texture still shows what is behind its clear
/// corners, and a card with a plain texture stays whole. A two-sided card seen from behind is lit as brightly as one
/// seen from the front (the back face's light only the two-sided program carries), a see-through card still cuts
/// its mask's clear parts out (that mask is read only by the cutting program, in the see-through pass too), and a
/// white card drawn after a textured one keeps its own texture (the draws leave their textures bound for the next one).
/// </summary>
public sealed class CutOutTests(SharedWindow window) : IClassFixture<SharedWindow>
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

    // A red wall behind four cards in a row: a lit white card facing the camera, the same turned round (its back to
    // the camera), a see-through white card with the round "circle" mask, and an unlit white card after a dark one.
    private const string ProgramsScene = """
        {"objects": [
          {"name": "Camera", "position": [0, 0, 8], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 100, "Background": "#000000"}]},
          {"name": "Wall", "position": [0, 0, -3], "scale": [14, 8, 0.5], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#ff0000", "Unlit": true}}]},
          {"name": "Front", "position": [-3, 0, 0], "scale": [1.6, 1.6, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"MainTexture": "white"}}]},
          {"name": "Back", "position": [-1, 0, 0], "rotation": [0, 180, 0], "scale": [1.6, 1.6, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"MainTexture": "white"}}]},
          {"name": "Veil", "position": [1, 0, 0], "scale": [1.6, 1.6, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"Transparent": true, "Unlit": true, "CutTexture": "circle"}}]},
          {"name": "Dark", "position": [3, 1.2, 0], "scale": [1.6, 0.6, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"MainTexture": "circle", "Color": "#202020", "Unlit": true}}]},
          {"name": "Plain", "position": [3, -0.4, 0], "scale": [1.6, 1.6, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"Unlit": true}}]}
        ]}
        """;

    [WindowFact]
    public void A_solid_card_with_clear_texels_shows_the_wall_through_them_and_a_plain_card_stays_whole()
    {
        PngImage png = Shoot("CutOut", Scene);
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

    [WindowFact]
    public void Each_kind_of_draw_keeps_its_light_its_cut_and_its_own_texture()
    {
        PngImage png = Shoot("LitPrograms", ProgramsScene);
        // 8 m away under a 50° view, a metre is about 48 pixels.
        const float perMetre = 360f / 2f / 3.73f;
        int X(float metres) => png.Width / 2 + (int)(metres * perMetre);
        int Y(float metres) => png.Height / 2 - (int)(metres * perMetre);

        (byte R, byte G, byte B) front = png.Pixel(X(-3), Y(0));
        (byte R, byte G, byte B) back = png.Pixel(X(-1), Y(0));
        Assert.True(front.G > 60 && Math.Abs(front.G - back.G) <= 8, $"front {front}, back {back}: a two-sided card is lit alike from either side");

        Assert.True(IsWhite(png.Pixel(X(1), Y(0))), $"the see-through card's middle is {png.Pixel(X(1), Y(0))}");
        (byte R, byte G, byte B) corner = png.Pixel(X(1 - 0.68f), Y(0.68f));
        Assert.True(IsRed(corner), $"the see-through card's masked corner shows {corner}");

        (byte R, byte G, byte B) plainCorner = png.Pixel(X(3 - 0.68f), Y(-0.4f - 0.68f));
        Assert.True(IsWhite(png.Pixel(X(3), Y(-0.4f))) && IsWhite(plainCorner), $"the plain card shows {png.Pixel(X(3), Y(-0.4f))} and {plainCorner} in its corner");
    }

    // The scene drawn for five frames in a hidden 640 × 360 window, and its picture.
    private PngImage Shoot(string name, string scene)
    {
        using var game = WindowHost.Scene(GetType(), name, scene, new WindowOptions { Width = 640, Height = 360, FastForward = false, Shared = window });
        game.Host.Frames(5);
        return PngImage.Load(game.ShotAfter(0, name + ".png"));
    }

    private static bool IsWhite((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;
}
