using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// Models drawn from merged meshes look exactly like their parts drawn one by one, use fewer draw calls, and follow
/// changes to their parts (hidden, moved, recoloured, or moving all the time).
/// </summary>
public sealed class MergedModelTests(SharedWindow window) : IClassFixture<SharedWindow>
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

    // A cart on a body, falling onto the ground: its box parts ride on the body, and its wheel is turned by the test
    // every frame (two parts, so it merges on its own once it is cut out of the cart). The wheel's scale holds for
    // its parts whether the cart is drawn merged or part by part.
    private const string Cart = """
        {"objects": [
          {"name": "Camera", "position": [0, 2.5, 8], "rotation": [-10, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 200}]},
          {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
          {"name": "Ground", "position": [0, -0.5, 0], "scale": [30, 1, 30], "components": [{"type": "BoxCollider"}, {"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#557744"}}]},
          {"name": "Cart", "position": [0, 3, 0], "rotation": [0, 25, 0], "components": [{"type": "RigidBody", "Mass": 100}, {"type": "BoxCollider", "Center": [0, 0.5, 0], "Size": [3, 1, 1.6]}], "children": [
            {"name": "Chassis", "position": [0, 0.5, 0], "scale": [3, 0.5, 1.6], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#cc3322"}}]},
            {"name": "Cab", "position": [-0.6, 1.2, 0], "scale": [1.2, 0.9, 1.4], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#eeeeee"}}]},
            {"name": "Stack", "position": [0.9, 1.2, 0.4], "scale": [0.2, 1, 0.2], "components": [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": {"Color": "#333333"}}]},
            {"name": "Wheel", "position": [1, 0.3, 0.9], "rotation": [90, 0, 0], "scale": [1.3, 1.3, 1.3], "children": [
              {"name": "Tyre", "scale": [1, 0.3, 1], "components": [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": {"Color": "#222222"}}]},
              {"name": "Hub", "position": [0, 0.2, 0], "scale": [0.3, 0.1, 0.6], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#dddd22"}}]}
            ]}
          ]}
        ]}
        """;

    [WindowFact]
    public void A_model_on_a_body_is_merged_and_its_moving_parts_are_cut_out_of_it()
    {
        using WindowHost game = Open("Cart", Cart);
        (Runtime runtime, RaylibBackend backend) = (game.Runtime, game.Window);
        SceneObject cart = runtime.Find("Cart")!;
        SceneObject wheel = runtime.FindPath("Cart/Wheel")!;
        TestHost host = game.Host;
        float start = cart.Placement.Position.Y;

        void Turning(double seconds)
        {
            double end = runtime.Time.Now + seconds;
            for (int frames = 0; frames < 5 || runtime.Time.Now < end; frames++)
            {
                wheel.Placement.Rotate(System.Numerics.Vector3.UnitY, 9f);
                host.Frames(1);
            }
        }

        // Falling: the cart's three parts in one draw, the turning wheel's two in another, and the ground.
        Turning(0.3);
        Assert.True(cart.Placement.Position.Y < start - 0.2f, "the cart did not fall");
        AssertDraws(backend, host, merged: 3, parts: 6);
        AssertSameAsUnmerged(game, "falling");

        // A part moved once stays merged; the wheel keeps turning with the cart.
        runtime.FindPath("Cart/Cab")!.Placement.LocalPosition = new System.Numerics.Vector3(-0.8f, 1.3f, 0f);
        Turning(1.5);
        Assert.Equal(3, backend.MeshesDrawn);
        AssertSameAsUnmerged(game, "landed");
    }

    // A beacon whose glow's texture scrolls every frame (as the checkpoints' and the water's do in the levels) beside a
    // pond of two sheets whose textures both scroll.
    private const string Beacon = """
        {"objects": [
          {"name": "Camera", "position": [0, 2, 9], "rotation": [-8, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 200}]},
          {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
          {"name": "Beacon", "position": [-1.5, 0, 0], "children": [
            {"name": "Post", "position": [0, 0.8, 0], "scale": [0.4, 1.6, 0.4], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#888888"}}]},
            {"name": "Cap", "position": [0, 1.8, 0], "scale": [0.6, 0.6, 0.6], "components": [{"type": "MeshRenderer", "Mesh": "sphere", "Material": {"Color": "#cc2222"}}]},
            {"name": "Glow", "position": [0, 0.05, 0], "rotation": [-90, 0, 0], "scale": [3, 3, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"Color": [0.4, 0.9, 0.35, 0.7], "Unlit": true, "MainTexture": "fx_glow", "CutTexture": "fx_noise", "Additive": true}}]}
          ]},
          {"name": "Pond", "position": [2, 0, 0], "children": [
            {"name": "Near", "position": [0, 0.02, 1], "rotation": [-90, 0, 0], "scale": [2, 1.5, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"Color": "#3366cc", "MainTexture": "wood"}}]},
            {"name": "Far", "position": [0, 0.02, -1], "rotation": [-90, 0, 0], "scale": [2, 1.5, 1], "components": [{"type": "MeshRenderer", "Mesh": "quad", "Material": {"Color": "#2255bb", "MainTexture": "wood"}}]}
          ]}
        ]}
        """;

    [WindowFact]
    public void A_part_whose_look_keeps_changing_is_cut_out_and_a_model_left_with_no_parts_gives_up_once()
    {
        using WindowHost game = Open("Beacon", Beacon);
        (Runtime runtime, RaylibBackend backend) = (game.Runtime, game.Window);
        TestHost host = game.Host;
        Material glow = runtime.FindPath("Beacon/Glow")!.Get<MeshRenderer>()!.Material!;
        Material near = runtime.FindPath("Pond/Near")!.Get<MeshRenderer>()!.Material!;
        Material far = runtime.FindPath("Pond/Far")!.Get<MeshRenderer>()!.Material!;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                glow.CutTextureOffset += new System.Numerics.Vector2(0.004f, 0.006f);
                near.MainTextureOffset += new System.Numerics.Vector2(0.01f, 0f);
                far.MainTextureOffset += new System.Numerics.Vector2(0f, 0.01f);
                host.Frames(1);
            }
        }

        Frames(10);
        SceneRenderer scene = backend.Scene;
        StaticBatch beacon = scene.BatchOf(runtime.Find("Beacon")!)!;
        StaticBatch pond = scene.BatchOf(runtime.Find("Pond")!)!;
        // The post and cap stay one piece, the glow draws on its own; the pond has nothing left to merge.
        Assert.False(beacon.Failed);
        Assert.True(pond.Failed);
        Assert.Equal(1 + 1 + 2, backend.MeshesDrawn);
        AssertSameAsUnmerged(game, "scrolling");

        // From then on nothing is built again, however long the textures scroll.
        int builds = scene.BatchBuilds;
        Frames(60);
        Assert.Equal(builds, scene.BatchBuilds);
        Assert.Equal(1 + 1 + 2, backend.MeshesDrawn);
        AssertSameAsUnmerged(game, "still scrolling");
    }

    // A course of three gates under one object, each a trigger volume holding a post and a flag (the checkpoints of a
    // level), beside a still model.
    private const string Course = """
        {"objects": [
          {"name": "Camera", "position": [0, 2, 9], "rotation": [-8, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 200}]},
          {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
          {"name": "Course", "children": [
            {"name": "Gates", "children": [
              {"name": "Gate0", "position": [-2.5, 0, 0], "components": [{"type": "BoxCollider", "Size": [2, 3, 2], "Center": [0, 1.5, 0], "IsTrigger": true}], "children": [
                {"name": "Post", "position": [0, 1, 0], "scale": [0.3, 2, 0.3], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#dddddd"}}]},
                {"name": "Flag", "position": [0.5, 1.7, 0], "scale": [0.8, 0.5, 0.05], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#22aa33"}}]}
              ]},
              {"name": "Gate1", "position": [0, 0, 0], "components": [{"type": "BoxCollider", "Size": [2, 3, 2], "Center": [0, 1.5, 0], "IsTrigger": true}], "children": [
                {"name": "Post", "position": [0, 1, 0], "scale": [0.3, 2, 0.3], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#dddddd"}}]},
                {"name": "Flag", "position": [0.5, 1.7, 0], "scale": [0.8, 0.5, 0.05], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#cc2222"}}]}
              ]},
              {"name": "Gate2", "position": [2.5, 0, 0], "components": [{"type": "BoxCollider", "Size": [2, 3, 2], "Center": [0, 1.5, 0], "IsTrigger": true}], "children": [
                {"name": "Post", "position": [0, 1, 0], "scale": [0.3, 2, 0.3], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#dddddd"}}]},
                {"name": "Flag", "position": [0.5, 1.7, 0], "scale": [0.8, 0.5, 0.05], "components": [{"type": "MeshRenderer", "Mesh": "box", "Material": {"Color": "#2244cc"}}]}
              ]}
            ]}
          ]}
        ]}
        """;

    [WindowFact]
    public void What_a_trigger_volume_holds_is_merged_on_its_own_and_goes_with_it_without_a_rebuild()
    {
        using WindowHost game = Open("Course", Course);
        (Runtime runtime, RaylibBackend backend) = (game.Runtime, game.Window);
        TestHost host = game.Host;
        host.Frames(3);
        SceneRenderer scene = backend.Scene;
        // Each gate is a model of its own: one piece each (its two parts differ only in colour).
        Assert.Null(scene.BatchOf(runtime.Find("Course")!));
        Assert.NotNull(scene.BatchOf(runtime.FindPath("Course/Gates/Gate1")!));
        AssertDraws(backend, host, merged: 3, parts: 6);
        AssertSameAsUnmerged(game, "gates");

        // A gate passed and taken away, another switched off: nothing is built again.
        int builds = scene.BatchBuilds;
        runtime.Destroy(runtime.FindPath("Course/Gates/Gate0")!);
        runtime.FindPath("Course/Gates/Gate2")!.SetActive(false);
        host.Frames(3);
        Assert.Equal(builds, scene.BatchBuilds);
        Assert.Equal(1, backend.MeshesDrawn);
        AssertSameAsUnmerged(game, "one gate left");
    }

    // A model spread over 150 × 150 m: 36 boxes in two looks, a colour each, 30 m apart (it is cut into cells).
    private static string Field()
    {
        var parts = new List<string>();
        for (int i = 0; i < 36; i++)
        {
            int x = i % 6, z = i / 6;
            string look = (x + z) % 3 == 0 ? "\"MainTexture\": \"wood\"" : $"\"Color\": \"#{40 + 30 * x:x2}{200 - 25 * z:x2}{60 + 20 * ((x * z) % 7):x2}\"";
            parts.Add("{\"name\": \"Box" + i + "\", \"position\": [" + (-75 + 30 * x) + ", 3, " + (-150 - 30 * z) + "], \"scale\": [6, 6, 6], "
                + "\"components\": [{\"type\": \"MeshRenderer\", \"Mesh\": \"box\", \"Material\": {" + look + "}}]}");
        }
        return $$"""
            {"objects": [
              {"name": "Camera", "position": [0, 20, 0], "rotation": [-4, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 1000}]},
              {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
              {"name": "Field", "children": [{{string.Join(",\n", parts)}}]}
            ]}
            """;
    }

    [WindowFact]
    public void A_spread_model_far_away_is_drawn_in_groups_of_cells_that_look_like_its_parts()
    {
        using WindowHost game = Open("Field", Field());
        (Runtime runtime, RaylibBackend backend) = (game.Runtime, game.Window);
        TestHost host = game.Host;

        // All of it far away: one draw per look for the whole field.
        host.Frames(3);
        AssertDraws(backend, host, merged: 2, parts: 36);
        AssertSameAsUnmerged(game, "far");

        // Beside its near corner: the cells nearby are drawn each, the far ones still in groups.
        runtime.Find("Camera")!.Placement.LocalPosition = new System.Numerics.Vector3(-95, 12, -120);
        runtime.Find("Camera")!.Placement.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(-0.5f, -0.05f, 0f);
        host.Frames(2);
        int near = backend.MeshesDrawn;
        Assert.InRange(near, 3, 35);
        AssertSameAsUnmerged(game, "near");
    }

    // The scene in a hidden 640 × 360 window, every frame drawn (what is merged is decided while drawing).
    private WindowHost Open(string name, string scene) =>
        WindowHost.Scene(GetType(), name, scene, new WindowOptions { Width = 640, Height = 360, FastForward = false, Shared = window });

    [WindowFact]
    public void Merged_models_look_like_their_parts_and_follow_their_changes()
    {
        using WindowHost game = Open("Merge", Scene);
        (Runtime runtime, RaylibBackend backend) = (game.Runtime, game.Window);
        SceneObject blade = runtime.FindPath("Spinner/Blade")!;
        TestHost host = game.Host;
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
        AssertSameAsUnmerged(game, "still");

        // A hidden part, a moved part and a new colour are all followed (each rebuilds the still model once).
        runtime.FindPath("Model/Blue")!.Get<MeshRenderer>()!.Visible = false;
        Frames(2);
        AssertSameAsUnmerged(game, "hidden");
        runtime.FindPath("Model/Top")!.Placement.LocalPosition = new System.Numerics.Vector3(0.3f, 1.8f, 0.2f);
        runtime.FindPath("Model/Red")!.Get<MeshRenderer>()!.Material.Color = new Color(0.9f, 0.8f, 0.1f);
        Frames(2);
        Assert.Equal(2 + 2, backend.MeshesDrawn);
        AssertSameAsUnmerged(game, "moved");

        // The whole model may move: the pieces go with it without a rebuild.
        runtime.Find("Model")!.Placement.Rotate(System.Numerics.Vector3.UnitY, 30f);
        Frames(2);
        AssertSameAsUnmerged(game, "turned");
    }

    // The draws of the last frame, and of a frame with merging off.
    private static void AssertDraws(RaylibBackend backend, TestHost host, int merged, int parts)
    {
        Assert.Equal(merged, backend.MeshesDrawn);
        backend.Scene.MergeBatches = false;
        host.Frames(1);
        Assert.Equal(parts, backend.MeshesDrawn);
        backend.Scene.MergeBatches = true;
    }

    // Takes the same frame with merging on and off; the pictures must match (a few edge pixels may round apart).
    private static void AssertSameAsUnmerged(WindowHost game, string label)
    {
        RaylibBackend backend = game.Window;
        string merged = Path.Combine(game.Scratch, $"{label}-merged.png");
        string parts = Path.Combine(game.Scratch, $"{label}-parts.png");
        game.Host.Host.SaveScreenshot(merged);
        backend.Scene.MergeBatches = false;
        game.Host.Host.SaveScreenshot(parts);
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
