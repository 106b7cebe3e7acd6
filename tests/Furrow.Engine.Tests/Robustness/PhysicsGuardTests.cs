using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>Sizes a box collider of its object when it is created, past anything the scene data may say.</summary>
public sealed class ColliderGrower : Component
{
    public float Size = 1e30f;

    public bool InPlay;

    protected internal override void OnCreated()
    {
        if (!InPlay)
        {
            Grow();
        }
    }

    protected internal override void OnStep()
    {
        if (InPlay && Runtime.Time.Steps == 20)
        {
            Grow();
        }
    }

    private void Grow()
    {
        BoxCollider box = Object.Get<BoxCollider>()!;
        box.Size = new Vector3(Size);
        box.Refresh();
    }
}

/// <summary>Throws the body of its object out of every world once, at one step, as a runaway force would.</summary>
public sealed class BodyFlinger : Component
{
    public float Speed = float.NaN;

    public int AtStep = 20;

    protected internal override void OnStep()
    {
        if (Runtime.Time.Steps == AtStep)
        {
            Object.Get<RigidBody>()!.Velocity = new Vector3(Speed, Speed, Speed);
        }
    }
}

/// <summary>A system whose fixed step throws from a given step on.</summary>
public sealed class FailingSystem : IRuntimeSystem
{
    public long FailFrom = long.MaxValue;

    public long FailUntil = long.MaxValue;

    public int Steps;

    public int Order => 50;

    public void FixedStep(float seconds)
    {
        Steps++;
        if (Steps >= FailFrom && Steps < FailUntil)
        {
            throw new InvalidOperationException("step " + Steps + " went wrong");
        }
    }
}

/// <summary>
/// What the loader cannot see (sizes set by code, a body flung by a runaway force, a system that throws) still never
/// takes the process down: a scene swap the physics cannot take brings the scene before back, a step that fails
/// keeps the last good state, and each is one error line.
/// </summary>
public class PhysicsGuardTests
{
    private const string Before = """
        { "objects": [
          { "name": "Floor", "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
          { "name": "Before", "position": [0, 30, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] }
        ] }
        """;

    private const string Grows = """
        { "objects": [
          { "name": "New", "position": [0, 5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] },
          { "name": "Wall", "components": [ { "type": "BoxCollider" }, { "type": "ColliderGrower" } ] }
        ] }
        """;

    private static string[] Errors(TestHost t) => [.. t.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];

    private static void FallsOn(TestHost t, string path)
    {
        SceneObject o = t.Obj(path);
        float y = o.Placement.Position.Y;
        t.Frames(10);
        Assert.True(o.Placement.Position.Y < y, $"{path} should still fall");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_whose_shapes_the_physics_refuses_in_the_swap_brings_the_scene_before_back(bool fromFiles)
    {
        string root = TestHost.AssetFolder(("scenes/before.json", Before), ("scenes/grows.json", Grows));
        using var t = TestHost.Engine(assetRoot: root);
        t.Runtime.Scenes.Register("before", "scenes/before.json");
        t.Runtime.Scenes.Register("grows", "scenes/grows.json");
        if (fromFiles)
        {
            Assert.True(t.Runtime.Scenes.LoadNow("before"));
        }
        else
        {
            t.Load(Before, "before");
        }
        t.Frames(30);
        bool loaded = fromFiles ? t.Runtime.Scenes.LoadNow("grows") : t.Runtime.ReplaceSceneFromText("grows.json", Grows);

        Assert.False(loaded);
        string error = Assert.Single(Errors(t));
        Assert.Contains(fromFiles ? "cannot load scene 'grows': scenes/grows.json: ShapeRefusedException: the BoxCollider of 'Wall' reaches 5E+29 m" :
            "cannot load scene 'grows.json': grows.json: ShapeRefusedException: the BoxCollider of 'Wall' reaches 5E+29 m", error);
        Assert.EndsWith("; back to 'before'", error);
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
        Assert.Null(t.Runtime.Find("New"));
        Assert.Null(t.Runtime.Find("Wall"));
        // The scene before is there afresh and runs through the real physics: its body falls from the start again.
        Assert.Equal(30f, t.Obj("Before").Placement.Position.Y, 3);
        FallsOn(t, "Before");
        // And it can be left for a good scene as ever.
        Assert.True(t.Runtime.ReplaceSceneFromText("after", Before.Replace("\"Before\"", "\"After\"", StringComparison.Ordinal)));
        FallsOn(t, "After");
    }

    [Fact]
    public void A_collider_sized_past_the_physics_in_play_is_left_out_with_one_error_and_the_rest_steps_on()
    {
        using var t = TestHost.Engine();
        t.Load(Before.Replace("""{ "type": "SphereCollider" } ] }""",
            """{ "type": "SphereCollider" } ] }, { "name": "Wall", "position": [40, 0, 0], "components": [ { "type": "BoxCollider" }, { "type": "ColliderGrower", "InPlay": true } ] }""",
            StringComparison.Ordinal));
        t.Frames(60);
        string error = Assert.Single(Errors(t));
        Assert.Equal("error: physics: the BoxCollider of 'Wall' reaches 5E+29 m at its scale; it is left out of the physics", error);
        Assert.Null(t.Comp<BoxCollider>("Wall").AttachedBody);
        FallsOn(t, "Before");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e38f)]
    [InlineData(1e9f)]
    public void A_body_flung_out_of_the_world_in_a_step_is_put_back_at_rest_and_falls_on(float speed)
    {
        using var t = TestHost.Engine();
        t.Load(Before.Replace("""{ "type": "SphereCollider" } ] }""", """{ "type": "SphereCollider" }, { "type": "BodyFlinger", "AtStep": 13 } ] }""", StringComparison.Ordinal));
        t.Comp<BodyFlinger>("Before").Speed = speed;
        t.Frames(15);
        Assert.Equal(12, t.Runtime.Time.Steps);
        SceneObject body = t.Obj("Before");
        float yBefore = body.Placement.Position.Y;
        t.Frames(3);
        Vector3 p = body.Placement.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && MathF.Abs(p.X) < 1f && p.Y <= yBefore && p.Y > 20f, $"at {p}");
        Assert.Contains(Errors(t), l => l.Contains("physics: the body of 'Before' left the world the physics can take in a step", StringComparison.Ordinal));
        Assert.Single(Errors(t));
        FallsOn(t, "Before");
        // It lands on the floor through the real physics, as if nothing had happened.
        t.GameSeconds(4);
        Assert.InRange(body.Placement.Position.Y, 0.8f, 1.2f);
    }

    [Fact]
    public void A_system_that_throws_in_its_fixed_step_is_reported_once_and_the_frame_and_physics_go_on()
    {
        using var t = TestHost.Engine();
        var failing = new FailingSystem { FailFrom = 5, FailUntil = 40 };
        t.Runtime.AddSystem(failing);
        t.Load(Before, "before");
        t.Frames(60);
        Assert.Equal(["error: FailingSystem failed in a fixed step: InvalidOperationException: step 5 went wrong"], Errors(t));
        Assert.True(failing.Steps > 45);
        FallsOn(t, "Before");
        // Failing again after it worked in between is reported again.
        failing.FailFrom = failing.Steps + 2;
        failing.FailUntil = long.MaxValue;
        t.Frames(10);
        Assert.Equal(2, Errors(t).Length);
    }
}
