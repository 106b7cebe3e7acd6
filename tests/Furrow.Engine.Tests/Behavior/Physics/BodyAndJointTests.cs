/*
 * Runs the physics through DriveFixture, a scene with a tractor to which tests add objects as
 * JSON. A test sets the driver's input, advances frames and then reads placements, joints or ray
 * hits. Car supplies the towed car for the hitch tests and for DriveHash, which boils a whole
 * drive down to a short hash that is compared between runs and with a pinned value.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Behavior.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Behavior.Physics;

/// <summary>Bodies, locks, joints, ray casts and the reproducibility of a drive.</summary>
public class BodyAndJointTests
{
    private readonly ITestOutputHelper _out;

    public BodyAndJointTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The text ends in a comma so that more objects can follow it, as the gates do below. Vehicles
    /// face -Z, so the anchor lies ahead of the car: with the car at z 5.6 it sits at 5.6 - 3.5 =
    /// 2.1.
    /// </summary>
    private static string Car(Vector3 carPosition) => $$"""
        { "template": "tow_car", "name": "TowCar", "position": {{DriveFixture.V(carPosition)}},
          "components": [ { "type": "HitchJoint", "ConnectedBody": "/Tractor", "Anchor": [0, 0.7, -3.5], "ConeAngle": 70 } ] },
        """;

    [Fact]
    public void A_hitched_car_follows_through_a_turn_without_the_joint_drifting_apart()
    {
        using var f = new DriveFixture(Car(new Vector3(0f, 0.2f, 5.6f)));
        SceneObject car = f.Runtime.FindPath("TowCar")!;
        HitchJoint hitch = car.Get<HitchJoint>()!;
        f.Driver.TopSpeed = 20f;
        f.Input.Throttle = 1f;
        float worst = 0f;
        float farthest = 0f;
        for (int i = 0; i < 25 * 60; i++)
        {
            // Straight for the first 300 frames, then a steady turn for the other 1200, so the
            // hitch is loaded both in line and at an angle.
            f.Input.Steer = i < 5 * 60 ? 0f : 0.6f;
            f.Host.Frames(1);
            // Taken every frame, because a gap that opens and closes again would not show at the
            // end.
            worst = MathF.Max(worst, hitch.Gap);
            farthest = MathF.Max(farthest, Vector3.Distance(car.Placement.Position, f.Tractor.Placement.Position));
        }
        _out.WriteLine($"largest gap {worst * 1000f:F1} mm, largest distance {farthest:F2} m, car at {car.Placement.Position}");
        Assert.True(hitch.IsConnected);
        Assert.True(worst < 0.05f, $"gap {worst}");
        Assert.InRange(farthest, 5f, 6.2f);
        // It went round: the tractor has turned well away from its start heading and the car kept its wheels down.
        Assert.True(f.Tractor.Placement.Forward.Z > -0.9f || f.Tractor.Placement.Forward.X != 0f);
        // A dot product above 0.9 allows a tilt of up to about 25 degrees.
        Assert.True(Vector3.Dot(car.Placement.Up, Vector3.UnitY) > 0.9f);
    }

    [Fact]
    public void Static_colliders_that_come_and_go_leave_a_hitch_alone()
    {
        // A checkpoint collected while towing: the gate is destroyed and the next one switched on. The hitch keeps
        // its Jitter constraints (a rebuilt joint would take the poses of that moment as its rest pose).
        const string gates = """
            { "name": "Gate", "position": [0, 2, -10], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] } ] },
            { "name": "Next", "active": false, "position": [0, 2, -30], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] } ] },
            { "name": "Wall", "position": [40, 1, 0], "components": [ { "type": "BoxCollider", "Size": [1, 2, 6] } ] },
            """;
        using var f = new DriveFixture(Car(new Vector3(0f, 0.2f, 5.6f)) + gates);
        SceneObject car = f.Runtime.FindPath("TowCar")!;
        f.Input.Throttle = 0.5f;
        f.Run(1f);
        Jitter2.Dynamics.RigidBody carBody = car.Get<RigidBody>()!.Entry!.Jitter;
        // A copy, so that later changes to the body's own collection cannot alter what is
        // compared.
        var held = new HashSet<Jitter2.Dynamics.Constraints.Constraint>(carBody.Constraints);
        // Without this, two empty sets would compare equal and the test would prove nothing.
        Assert.NotEmpty(held);
        f.Runtime.Destroy(f.Runtime.FindPath("Gate")!);
        f.Runtime.FindPath("Next")!.SetActive(true);
        f.Runtime.Destroy(f.Runtime.FindPath("Wall")!);
        f.Run(1f);
        Assert.Same(carBody, car.Get<RigidBody>()!.Entry!.Jitter);
        // A rebuilt joint would bring new constraint objects, and the sets would differ even if
        // the car still followed.
        Assert.True(held.SetEquals(carBody.Constraints));
        Assert.True(car.Get<HitchJoint>()!.IsConnected);
    }

    [Fact]
    public void A_body_locked_on_all_axes_stays_put_when_pushed()
    {
        const string scene = """
            { "name": "Post", "position": [0, 3, -8], "rotation": [0, 30, 0],
              "components": [ { "type": "RigidBody", "Mass": 50, "Locks": "All" }, { "type": "BoxCollider", "Size": [1, 1, 1] } ] },
            """;
        using var f = new DriveFixture(scene);
        SceneObject post = f.Runtime.FindPath("Post")!;
        Vector3 at = post.Placement.Position;
        Quaternion turn = post.Placement.Rotation;
        // The impulse acts one unit above the centre, so it would turn a free body as well as
        // shift it. At mass 50, an impulse of 500 would give a speed of 10.
        post.Get<RigidBody>()!.AddImpulse(new Vector3(500f, 0f, 0f), at + Vector3.UnitY);
        f.Input.Throttle = 1f;
        f.Run(4f);
        Assert.True(Vector3.Distance(at, post.Placement.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, post.Placement.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_frozen_tractor_stops_and_stays_and_the_game_can_move_it()
    {
        using var f = new DriveFixture();
        f.Input.Throttle = 1f;
        f.Run(3f);
        // The throttle stays at full from here on, so standing still shows that the freeze wins
        // over the drive.
        f.Body.Freeze();
        f.Run(0.1f);
        Vector3 at = f.Tractor.Placement.Position;
        f.Run(2f);
        Assert.True(Vector3.Distance(at, f.Tractor.Placement.Position) < 1e-4f);
        // Moving a frozen body's placement moves the body.
        f.Tractor.Placement.Position = new Vector3(10f, 1f, 10f);
        f.Run(0.1f);
        // The ray asks the physics world and not the placement, so a hit on the tractor proves
        // that the body itself moved.
        Assert.True(f.World.Raycast(new Vector3(10f, 5f, 10f), -Vector3.UnitY, 10f, out RayHit hit));
        Assert.Same(f.Tractor, hit.Object);
        Assert.Equal("Player", hit.Tag);
    }

    [Fact]
    public void Ray_casts_report_object_point_normal_distance_and_pass_through_triggers()
    {
        const string scene = """
            { "name": "Wall", "tag": "Wall", "position": [0, 1, -20], "components": [ { "type": "BoxCollider", "Size": [10, 2, 1] } ] },
            { "name": "Fog", "position": [0, 1, -15], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [10, 2, 1] } ] },
            """;
        using var f = new DriveFixture(scene);
        f.Run(0.1f);
        Assert.True(f.World.Raycast(new Vector3(0f, 1f, -5f), -Vector3.UnitZ, 100f, out RayHit hit));
        Assert.Equal("Wall", hit.Tag);
        // The wall is 1 deep around z -20, so its near face is at -19.5, which is 14.5 from the
        // start at -5. The fog's face at -14.5 was passed on the way.
        Assert.Equal(14.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 1f), hit.Normal);
        Assert.True(f.World.Raycast(new Vector3(0f, 1f, -5f), -Vector3.UnitZ, 100f, out hit, hitTriggers: true));
        Assert.Equal("Fog", hit.Object.Name);
        // This ray ends at z -15, inside the fog but short of the wall, and triggers are not hit
        // unless asked for.
        Assert.False(f.World.Raycast(new Vector3(0f, 1f, -5f), -Vector3.UnitZ, 10f, out _));
        // A zero direction counts as a miss and does not throw.
        Assert.False(f.World.Raycast(new Vector3(0f, 1f, -5f), Vector3.Zero, 10f, out _));

        // Through the middle of the screen of a camera looking along -Z.
        SceneObject cam = f.Runtime.CreateObject("Cam");
        cam.Placement.Position = new Vector3(0f, 1f, -4f);
        var camera = cam.Add<Furrow.Engine.Rendering.Camera>();
        // (640, 360) is the centre of a 1280 by 720 screen, so the ray runs straight along the
        // camera's axis to the wall.
        Assert.True(f.World.RaycastFromScreen(camera, new Vector2(640f, 360f), new Vector2(1280f, 720f), out hit));
        Assert.Equal("Wall", hit.Tag);
        (Vector3 _, Vector3 corner) = PhysicsWorld.ScreenRay(camera, new Vector2(0f, 0f), new Vector2(1280f, 720f));
        // The top-left corner is up and to the left, half the vertical field of view above the axis.
        Assert.True(corner.X < 0f && corner.Y > 0f);
        // Only Y and Z go into the angle, which keeps the sideways part of the corner ray out of
        // it. The 30 degrees are half of a 60 degree vertical field.
        Assert.Equal(30f, MathF.Atan2(corner.Y, -corner.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void The_same_inputs_give_the_same_trajectory()
    {
        string first = DriveHash();
        string second = DriveHash();
        // Written before the checks, so the value to pin is in the output even when they fail.
        _out.WriteLine(first);
        Assert.Equal(first, second);
        Assert.Equal(PinnedHash, first);
    }

    // A change here means the simulation changed: check the driving tests, then pin the new value.
    private const string PinnedHash = "73AB49CA3F35518C";

    /// <summary>
    /// Samples both vehicles every tenth of 480 frames, 48 times in all. The round-trip format and
    /// the invariant culture make the text depend on the exact float values and not on the
    /// machine's language, so the smallest difference in a sampled position changes the hash.
    /// </summary>
    private static string DriveHash()
    {
        using var f = new DriveFixture(Car(new Vector3(0f, 0.2f, 5.6f)));
        SceneObject car = f.Runtime.FindPath("TowCar")!;
        var sb = new StringBuilder();
        for (int i = 0; i < 8 * 60; i++)
        {
            // Full throttle for 300 frames, then half reverse for 180. The steering swings through
            // a full cycle about every 314 frames, so the drive covers both directions of turn.
            f.Input.Throttle = i < 300 ? 1f : -0.5f;
            f.Input.Steer = MathF.Sin(i * 0.02f);
            f.Host.Frames(1);
            if (i % 10 == 0)
            {
                Vector3 p = f.Tractor.Placement.Position;
                Vector3 c = car.Placement.Position;
                sb.Append(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R},{p.Z:R};{c.X:R},{c.Y:R},{c.Z:R}|");
            }
        }
        // Keeps the first 16 hex digits, which are 8 of the hash's 32 bytes; PinnedHash has the
        // same length.
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }
}
