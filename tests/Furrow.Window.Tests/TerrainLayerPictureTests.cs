using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// The renderer's cheaper paths give the picture it drew without them: ground whose lone layers are drawn with one
/// texture read a pixel looks as it does when every chunk blends all its layers, and objects of small triangles far
/// enough away that take their fog per vertex look as with the fog per pixel (a wide slab seen from above its middle
/// keeps its fog per pixel). The same picture to within a level or two of 255, from near the ground and from high
/// above, in fog, and after the eye has moved (the one-layer and per-vertex programs take the frame's light and fog
/// like the others), and objects lit with the colours and the light folded in at their vertices (a glowing and an
/// unlit one among them) look as when lit per pixel, and the sky's gradient by square roots looks as with its power.
/// </summary>
public sealed class TerrainLayerPictureTests
{
    // Four layers, roads and fields with blended edges, hills steep enough for the rock layer, and fog.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 4, 120], "rotation": [-8, 0, 0], "components": [{"type": "Camera", "FieldOfView": 60, "Far": 1500}]},
          {"name": "Sun", "rotation": [50, 30, 0], "components": [{"type": "SunLight", "Intensity": 1}]},
          {"name": "Environment", "components": [{"type": "SceneEnvironment", "Fog": true, "FogDensity": 0.004}]},
          {"name": "Ground", "components": [{"type": "Terrain", "Data": {"Size": [420, 420], "Amplitude": 3.5, "Wavelength": 45, "Seed": 5, "Resolution": 129,
            "Areas": [
              {"Center": [0, 0], "Size": [10, 400], "Height": 0, "Blend": 4, "Layer": 3},
              {"Center": [-40, 30], "Size": [300, 8], "Height": 0, "Blend": 4, "Layer": 3},
              {"Center": [60, 60], "Size": [70, 50], "Height": 0, "Blend": 6, "Layer": 1}
            ],
            "Layers": [{"Texture": "grass", "Tiling": 6}, {"Texture": "dirt", "Tiling": 5}, {"Texture": "rock", "Tiling": 8}, {"Texture": "road", "Tiling": 8}]}}]},
          {"name": "Slab", "position": [0, 2, 100], "scale": [60, 0.5, 60], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#a9a69e", "MainTexture": "road"}}]},
          {"name": "Lamp", "position": [6, 3, 96], "scale": [2, 2, 2], "components": [{"type": "MeshRenderer", "Mesh": "sphere", "Material": {"Color": "#ffd070", "Glow": 0.6, "Tint": [1, 0.8, 0.8, 1]}}]},
          {"name": "Sign", "position": [-6, 3, 96], "scale": [3, 2, 0.3], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#3060c0", "MainTexture": "checker", "Unlit": true}}]},
          {"name": "Grove", "children": [
            {"name": "T1", "position": [-20, 0, 40], "children": [{"template": "model_tree"}]},
            {"name": "T2", "position": [25, 0, 10], "children": [{"template": "model_tree"}]},
            {"name": "T3", "position": [-60, 0, -40], "children": [{"template": "model_tree"}]},
            {"name": "T4", "position": [70, 0, -120], "children": [{"template": "model_tree"}]},
            {"name": "Barn", "position": [-30, 0, -90], "children": [{"template": "model_barn"}]}]}
        ]}
        """;

    [WindowFact]
    public void The_cheaper_paths_look_as_the_plain_ones_do()
    {
        using var game = WindowHost.Scene(GetType(), "Layers", Scene, new WindowOptions { Width = 640, Height = 360, FastForward = false });
        Runtime runtime = game.Runtime;
        RaylibBackend backend = game.Window;
        TestHost host = game.Host;
        host.Frames(3);
        SceneObject camera = runtime.Find("Camera")!;
        (System.Numerics.Vector3 Position, float Pitch)[] views = [(new(0f, 4f, 120f), -8f), (new(-30f, 60f, 150f), -35f), (new(20f, 2.5f, -60f), -4f)];
        int shown = 0, fogged = 0, folded = 0;
        foreach ((System.Numerics.Vector3 position, float pitch) in views)
        {
            camera.Placement.Set(position, System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f));
            var draws = new List<SceneRenderer.RecordedDraw>();
            backend.Scene.Record = draws;
            host.Frames(2);
            shown += draws.Count(d => d.Name?.EndsWith(" alone", StringComparison.Ordinal) == true);
            fogged += backend.Scene.VertexFogLastFrame;
            folded += backend.Scene.FoldedLastFrame;
            string lone = game.Shot($"lone-{shown}.png");
            backend.Scene.CheaperPaths = false;
            host.Frames(1);
            string blend = game.Shot($"blend-{shown}.png");
            backend.Scene.CheaperPaths = true;
            PngImage a = PngImage.Load(lone), b = PngImage.Load(blend);
            int worst = 0;
            for (int i = 0; i < a.Rgba.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(a.Rgba[i] - b.Rgba[i]));
            }
            Assert.True(worst <= 2, $"from {position} the picture differs by up to {worst} of 255");
        }
        Assert.True(shown > 0, "no ground was drawn one layer alone");
        Assert.True(fogged > 0, "nothing took its fog per vertex");
        Assert.True(folded > 0, "nothing took the folded light");
    }
}
