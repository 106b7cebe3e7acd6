using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// No view looks out of a wall: the tractor driven against every side of every building of the farm, head on, at an
/// angle and backwards, on the real physics of the level scene, with each of the three cameras on in turn. Neither the
/// live camera's position nor the corners of its near plane ever lie inside a building's collider (the buildings'
/// models stand inside their colliders, so inside the collider is where a view would show the inside of a wall).
/// </summary>
public sealed class CameraWallTests(ITestOutputHelper output)
{
    private static readonly string[] Buildings = ["Farm/BarnWest", "Farm/BarnEast", "Farm/Silo", "Farm/Farmhouse"];

    // The window's widest shape: the near plane is widest on a wide window.
    private const float WidestAspect = 1920f / 1080f;

    private readonly record struct Box(string Name, Placement Placement, Vector3 Center, Vector3 Half)
    {
        /// <summary>How deep the point lies inside the box (positive inside, negative: the distance outside).</summary>
        public float Depth(Vector3 world)
        {
            Vector3 q = Vector3.Abs(Placement.InverseTransformPoint(world) - Center) - Half;
            Vector3 outside = Vector3.Max(q, Vector3.Zero);
            return outside.LengthSquared() > 0f ? -outside.Length() : -MathF.Max(q.X, MathF.Max(q.Y, q.Z));
        }
    }

    [Theory]
    [InlineData(0, "follow", 0f)]
    [InlineData(1, "cab", 0f)]
    [InlineData(2, "top-down", 0f)]
    [InlineData(0, "follow", 15000f)]
    [InlineData(1, "cab", 15000f)]
    public void Driven_against_every_building_wall_no_camera_ends_up_inside_it(int camera, string name, float torque)
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        for (int k = 0; k < camera; k++)
        {
            g.Tap(Key.C);
        }
        var boxes = new List<Box>();
        foreach (string path in Buildings)
        {
            SceneObject b = g.Obj(path);
            var box = b.Get<BoxCollider>()!;
            boxes.Add(new Box(b.Name, b.Placement, box.Center, box.Size / 2f));
        }
        var driver = c.Object.Get<VehicleDriver>()!;
        // Also with the most torque any level gives the tractor (level 13's), to push hardest against the wall.
        if (torque > 0f)
        {
            driver.EngineTorque = torque;
        }
        var body = c.Object.Get<RigidBody>()!;
        var input = new VehicleInput();
        driver.ExternalInput = input;
        PhysicsWorld world = PhysicsWorld.Of(g.Runtime)!;
        float worst = float.MinValue;
        string worstWhere = "";
        float closest = float.MaxValue;
        int runs = 0, frames = 0;
        var failures = new List<string>();
        foreach (Box target in boxes)
        {
            foreach (Vector3 side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // Head on, at 35 degrees either way, and backing in.
                foreach ((float turn, bool backwards) in new[] { (0f, false), (35f, false), (-35f, false), (0f, true) })
                {
                    runs++;
                    Vector3 normal = Vector3.Normalize(Vector3.Transform(side, target.Placement.Rotation) with { Y = 0f });
                    float reach = MathF.Abs(Vector3.Dot(side, target.Half));
                    Vector3 face = target.Placement.TransformPoint(target.Center) + normal * reach;
                    Vector3 start = face + normal * (backwards ? 11f : 8f);
                    start.Y = world.GroundHeight(start + Vector3.UnitY * 20f, 40f, out float ground) ? ground + 0.4f : 0.4f;
                    Vector3 facing = backwards ? normal : -normal;
                    facing = Vector3.Transform(facing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
                    c.Placement.Position = start;
                    c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-facing.X, -facing.Z));
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    input.Clear();
                    // The drives take far longer than the level's countdown.
                    c.LevelTime = 999;
                    g.Frames(20);
                    input.Throttle = backwards ? -1f : 1f;
                    float gap = float.MaxValue;
                    for (int f = 0; f < 300; f++)
                    {
                        g.Frames(1);
                        frames++;
                        gap = MathF.Min(gap, Vector3.Dot(c.Placement.Position - face, normal));
                        Camera live = Camera.Main(g.Runtime)!;
                        foreach (Vector3 p in ViewPoints(live))
                        {
                            foreach (Box b in boxes)
                            {
                                float depth = b.Depth(p);
                                closest = MathF.Min(closest, -depth);
                                if (depth > worst)
                                {
                                    worst = depth;
                                    worstWhere = $"{live.Object.Name} at {p} by {b.Name}, driving at {target.Name} {side} turn {turn} backwards {backwards}";
                                }
                                if (depth > 0f && failures.Count < 8)
                                {
                                    failures.Add($"{live.Object.Name} {depth:0.00} m inside {b.Name} (driving at its {side} side, turn {turn}, backwards {backwards}) after {f} frames");
                                }
                            }
                        }
                    }
                    Assert.Equal(1f, g.Runtime.Time.Scale);
                    // It did reach the wall: the nose (1.8 m ahead of the tractor's origin) or the tail lip (3.55 m behind).
                    if (gap > (backwards ? 4.3f : 2.7f))
                    {
                        failures.Add($"never reached {target.Name}'s {side} side (turn {turn}, backwards {backwards}): {gap:0.00} m off");
                    }
                }
            }
        }
        output.WriteLine($"{name} camera, torque {driver.EngineTorque:0}: {runs} drives, {frames} frames; the view came within {closest:0.00} m of a building's collider; deepest: {worst:0.00} m ({worstWhere})");
        Assert.Equal(camera switch { 0 => "RedCamera", 1 => "Camera1", _ => "Camera2" }, Camera.Main(g.Runtime)!.Object.Name);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The camera's position and the four corners of its near plane.</summary>
    private static IEnumerable<Vector3> ViewPoints(Camera cam)
    {
        Placement p = cam.Object.Placement;
        float near = MathF.Max(0.01f, cam.Near);
        float halfH = near * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float halfW = halfH * WidestAspect;
        Vector3 centre = p.Position + p.Forward * near;
        Vector3 right = Vector3.Transform(Vector3.UnitX, p.Rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, p.Rotation);
        yield return p.Position;
        yield return centre + right * halfW + up * halfH;
        yield return centre - right * halfW + up * halfH;
        yield return centre + right * halfW - up * halfH;
        yield return centre - right * halfW - up * halfH;
    }
}
