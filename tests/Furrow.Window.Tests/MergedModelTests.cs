using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// Models drawn from merged meshes look exactly like their parts drawn one by one, use fewer draw calls, and follow
/// changes to their parts (hidden, moved, recoloured, or moving all the time).
/// </summary>
public sealed class MergedModelTests : IDisposable
{
    // A still model of four parts in two looks (the three plain boxes differ only in colour), and a model whose
    // second part is turned by the test every frame.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 2, 9], "rotation": [-8, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 200}]},
          {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
          {"name": "Model", "position": [-2, 0, 0], "rotation": [0, 20, 0], "children": [
            {"name": "Red", "position": [0, 0.5, 0], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#cc2222"}}]},
            {"name": "Blue", "position": [1.2, 0.5, 0], "scale": [0.8, 1.6, 0.8], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#2244cc"}}]},
            {"name": "Top", "position": [0, 1.4, 0], "children": [
              {"name": "Green", "position": [0.6, 0.3, 0], "rotation": [0, 45, 0], "components": [{"type": "MeshRenderer", "Mesh": "sphere", "Material": {"Color": "#22aa33"}}]}
            ]},
            {"name": "Wood", "position": [-1.2, 0.4, 0], "components": [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": {"MainTexture": "wood"}}]}
          ]},
          {"name": "Spinner", "position": [2.5, 0, 0], "children": [
            {"name": "Base", "position": [0, 0.25, 0], "scale": [1.5, 0.5, 1.5], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#888888"}}]},
            {"name": "Blade", "position": [0, 1.2, 0], "scale": [2, 0.2, 0.3], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#eeee44"}}]}
          ]}
        ]}
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-merge-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Merged_models_look_like_their_parts_and_follow_their_changes()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no display: {why}");
        using Runtime runtime = GameComposition.CreateRuntime(Path.Combine(_dir, "data"), logToStandardOutput: false);
        using var backend = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, Hidden = true, LimitFrameRate = false });
        Assert.True(runtime.ReplaceSceneFromText("Merge", Scene));
        SceneObject blade = runtime.FindPath("Spinner/Blade")!;
        var host = TestHost.Over(runtime, backend);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                blade.Placement.Rotate(System.Numerics.Vector3.UnitY, 7f);
                host.Frames(1);
            }
        }

        // The still model draws as two pieces; the spinner gives up merging and draws its two parts.
        Frames(10);
        Assert.Equal(2 + 2, backend.MeshesDrawn);
        AssertSameAsUnmerged(backend, "still");

        // A hidden part, a moved part and a new colour are all followed (each rebuilds the still model once).
        runtime.FindPath("Model/Blue")!.Get<MeshRenderer>()!.Visible = false;
        Frames(2);
        AssertSameAsUnmerged(backend, "hidden");
        runtime.FindPath("Model/Top")!.Placement.LocalPosition = new System.Numerics.Vector3(0.3f, 1.8f, 0.2f);
        runtime.FindPath("Model/Red")!.Get<MeshRenderer>()!.Material.Color = new Color(0.9f, 0.8f, 0.1f);
        Frames(2);
        Assert.Equal(2 + 2, backend.MeshesDrawn);
        AssertSameAsUnmerged(backend, "moved");

        // The whole model may move: the pieces go with it without a rebuild.
        runtime.Find("Model")!.Placement.Rotate(System.Numerics.Vector3.UnitY, 30f);
        Frames(2);
        AssertSameAsUnmerged(backend, "turned");
    }

    // Takes the same frame with merging on and off; the pictures must match (a few edge pixels may round apart).
    private void AssertSameAsUnmerged(RaylibBackend backend, string label)
    {
        string merged = Path.Combine(_dir, $"{label}-merged.png");
        string parts = Path.Combine(_dir, $"{label}-parts.png");
        backend.SaveScreenshot(merged);
        backend.Scene.MergeBatches = false;
        backend.SaveScreenshot(parts);
        backend.Scene.MergeBatches = true;
        PngImage a = PngImage.Load(merged);
        PngImage b = PngImage.Load(parts);
        int differ = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 3 || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 3 || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 3)
            {
                differ++;
            }
        }
        Assert.True(differ < a.Width * a.Height / 2000, $"{label}: {differ} pixels differ between merged and part-by-part drawing");
        Assert.True(a.DistinctColours(0, 0, a.Width, a.Height) > 20, $"{label}: the picture is blank");
    }
}
