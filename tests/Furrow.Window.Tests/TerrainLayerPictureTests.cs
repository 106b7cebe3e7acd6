using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// Ground whose lone layers are drawn with one texture read a pixel looks as it does when every chunk blends all its
/// layers: the same picture to within a level or two of 255, from near the ground and from high above, with fog, and
/// after the eye has moved (the one-layer program takes the frame's light and fog like the others).
/// </summary>
public sealed class TerrainLayerPictureTests
{
    // Four layers, roads and fields with blended edges, hills steep enough for the rock layer, and fog.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 4, 120], "rotation": [-8, 0, 0], "components": [{"type": "Camera", "FieldOfView": 60, "Far": 1500}]},
          {"name": "Sun", "rotation": [50, 30, 0], "components": [{"type": "SunLight", "Intensity": 1}]},
          {"name": "Environment", "components": [{"type": "SceneEnvironment", "Fog": true, "FogDensity": 0.004}]},
          {"name": "Ground", "components": [{"type": "Terrain", "Data": {"Size": [420, 420], "Amplitude": 7, "Wavelength": 45, "Seed": 5, "Resolution": 129,
            "Areas": [
              {"Center": [0, 0], "Size": [10, 400], "Height": 0, "Blend": 4, "Layer": 3},
              {"Center": [-40, 30], "Size": [300, 8], "Height": 0, "Blend": 4, "Layer": 3},
              {"Center": [60, 60], "Size": [70, 50], "Height": 0, "Blend": 6, "Layer": 1}
            ],
            "Layers": [{"Texture": "grass", "Tiling": 6}, {"Texture": "dirt", "Tiling": 5}, {"Texture": "rock", "Tiling": 8}, {"Texture": "road", "Tiling": 8}]}}]}
        ]}
        """;

    [WindowFact]
    public void Lone_layers_look_as_the_blend_does()
    {
        using var game = WindowHost.Scene(GetType(), "Layers", Scene, new WindowOptions { Width = 640, Height = 360, FastForward = false });
        Runtime runtime = game.Runtime;
        RaylibBackend backend = game.Window;
        TestHost host = game.Host;
        host.Frames(3);
        SceneObject camera = runtime.Find("Camera")!;
        (System.Numerics.Vector3 Position, float Pitch)[] views = [(new(0f, 4f, 120f), -8f), (new(-30f, 60f, 150f), -35f), (new(20f, 2.5f, -60f), -4f)];
        int shown = 0;
        foreach ((System.Numerics.Vector3 position, float pitch) in views)
        {
            camera.Placement.Set(position, System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f));
            var draws = new List<SceneRenderer.RecordedDraw>();
            backend.Scene.Record = draws;
            host.Frames(2);
            shown += draws.Count(d => d.Name?.EndsWith(" alone", StringComparison.Ordinal) == true);
            string lone = game.Shot($"lone-{shown}.png");
            backend.Scene.LoneLayers = false;
            host.Frames(1);
            string blend = game.Shot($"blend-{shown}.png");
            backend.Scene.LoneLayers = true;
            PngImage a = PngImage.Load(lone), b = PngImage.Load(blend);
            int worst = 0;
            for (int i = 0; i < a.Rgba.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(a.Rgba[i] - b.Rgba[i]));
            }
            Assert.True(worst <= 2, $"from {position} the picture differs by up to {worst} of 255");
        }
        Assert.True(shown > 0, "no ground was drawn one layer alone");
    }
}
