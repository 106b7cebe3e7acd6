using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// Bumpy ground seen low over a long distance is drawn in chunks of several details side by side, and where they
/// meet no crack lets the clear colour through: below the horizon every pixel is ground.
/// </summary>
public sealed class TerrainSeamTests
{
    // A magenta sky and no fog: magenta shows wherever no ground was drawn. Bumps of a few metres every
    // 30 m open gaps of up to a metre or two between chunks of different detail, if nothing closes them.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 25, 380], "rotation": [-6, 0, 0], "components": [{"type": "Camera", "FieldOfView": 60, "Far": 2000, "Background": "#ff00ff"}]},
          {"name": "Environment", "components": [{"type": "SceneEnvironment", "Fog": false, "SkyTop": [1, 0, 1, 1], "SkyHorizon": [1, 0, 1, 1]}]},
          {"name": "Ground", "components": [{"type": "Terrain", "Data": {"Size": [800, 800], "Amplitude": 5, "Wavelength": 30, "Seed": 3, "Resolution": 129}}]}
        ]}
        """;

    [WindowFact]
    public void Chunks_of_different_detail_meet_without_cracks()
    {
        using var game = WindowHost.Scene(GetType(), "Seams", Scene, new WindowOptions { Width = 640, Height = 360, FastForward = false });
        RaylibBackend backend = game.Window;
        TestHost host = game.Host;
        host.Frames(3);
        var draws = new List<SceneRenderer.RecordedDraw>();
        backend.Scene.Record = draws;
        host.Frames(1);
        string shot = game.ShotAfter(0, "seams.png");
        string[] details = [.. draws.Select(d => d.Name ?? "").Where(n => n.StartsWith("terrain chunk", StringComparison.Ordinal)).Select(n => n.Split(" with ")[0]).Distinct()];
        Assert.True(details.Length >= 2, $"the view holds ground of {string.Join(", ", details)} only");

        PngImage png = PngImage.Load(shot);
        // The far edge of the ground is 780 m ahead, 25 m below the eye: about 1.8° below the horizon, which lies 6°
        // above the middle of a 60° view (about 22 rows up). Everything from there down must be ground.
        Assert.True(IsClear(png.Pixel(png.Width / 2, 2)), $"the sky above shows {png.Pixel(png.Width / 2, 2)}, not the clear colour");
        int top = png.Height / 2 - 22 + 10;
        int holes = 0;
        (int X, int Y) first = (-1, -1);
        for (int y = top; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                if (IsClear(png.Pixel(x, y)))
                {
                    first = holes++ == 0 ? (x, y) : first;
                }
            }
        }
        Assert.True(holes == 0, $"{holes} pixels of clear colour below the horizon, the first at {first}");
    }

    // The sky darkens a little below the horizon.
    private static bool IsClear((byte R, byte G, byte B) c) => c.R > 150 && c.G < 80 && c.B > 150;
}
