/*
 * Drives the tractor of a DriveFixture by setting throttle, steer and handbrake, runs simulated
 * time, and compares the motion with figures worked out from the vehicle's own settings. Most
 * expected values are computed in the test from torque, mass, steering lock and wheelbase, so they
 * move with the tractor's data. Tests let the tractor settle or reach its speed before they
 * measure. The two turning tests share Circle, which drives on while it samples positions.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>The game's tractor driven through the real Jitter world: speed, brakes, steering, slopes.</summary>
public class TractorDrivingTests
{
    private readonly ITestOutputHelper _out;

    public TractorDrivingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Reaches_its_top_speed_and_stops_within_what_its_brakes_allow()
    {
        using var f = new DriveFixture();
        f.Input.Throttle = 1f;
        float reached = f.RunUntil(() => f.Driver.SpeedKmh > f.Driver.TopSpeed - 1.5f, 30f);
        // Three more seconds let the speed level out, since the wait above ends as soon as it is
        // within 1.5 km/h of the top.
        f.Run(3f);
        float top = f.Driver.SpeedKmh;
        _out.WriteLine($"top {top:F2} km/h after {reached:F1} s");
        Assert.InRange(reached, 2f, 25f);
        Assert.InRange(top, f.Driver.TopSpeed - 2f, f.Driver.TopSpeed + 0.5f);

        Vector3 from = f.Tractor.Placement.Position;
        // Dividing by 3.6 turns km/h into m/s: 27 km/h is 7.5 m/s.
        float v = top / 3.6f;
        f.Input.Throttle = -1f;
        float stopTime = f.RunUntil(() => f.Driver.SpeedKmh < 0.3f, 10f);
        f.Input.Throttle = 0f;
        float distance = Vector3.Distance(from, f.Tractor.Placement.Position);
        // What the brakes can do, capped by the tyres' grip (about 1 g).
        float brakeForce = 0f;
        var wheels = new List<WheelCollider>();
        f.Tractor.GetAllInChildren(wheels);
        foreach (WheelCollider w in wheels)
        {
            // Torque over radius is the force at the tyre's contact with the ground; the driver's
            // brake torque is counted once for each wheel.
            brakeForce += f.Driver.BrakeTorque / w.Radius;
        }
        float decel = MathF.Min(brakeForce / f.Body.Mass, 9.81f);
        // This is the stopping distance at constant deceleration, v² / 2a: from 7.5 m/s at 9.81
        // m/s² it is about 2.9 m. The range below leaves room for the tyres and suspension.
        float ideal = v * v / (2f * decel);
        _out.WriteLine($"stopped in {stopTime:F2} s over {distance:F2} m (ideal {ideal:F2} m)");
        Assert.True(stopTime > 0f);
        Assert.InRange(distance, ideal * 0.7f, ideal * 1.6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Drives_straight_without_steering(float yaw)
    {
        using var f = new DriveFixture(startYaw: yaw);
        Vector3 start = f.Tractor.Placement.Position;
        Vector3 ahead = f.Tractor.Placement.Forward;
        // The height is dropped before normalizing, so a slightly pitched body still gives a
        // full-length direction along the ground.
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        f.Input.Throttle = 1f;
        float t = f.RunUntil(() => Vector3.Dot(f.Tractor.Placement.Position - start, ahead) > 65f, 30f);
        Vector3 moved = f.Tractor.Placement.Position - start;
        float along = Vector3.Dot(moved, ahead);
        // Taking away the part along the heading leaves the sideways drift: a move of (0.05, 0,
        // -65) with heading (0, 0, -1) is 65 along and 0.05 off. Height is then cleared so that
        // suspension travel does not count as drift.
        Vector3 off = moved - ahead * along;
        off.Y = 0f;
        _out.WriteLine($"yaw {yaw}: {along:F2} m ahead in {t:F1} s, {off.Length():F3} m off the line, heading {f.Tractor.Placement.EulerAngles.Y:F2}");
        Assert.True(t > 0f);
        Assert.True(off.Length() < 0.1f, $"drifted {off.Length():F3} m sideways");
    }

    [Fact]
    public void Turning_circle_fits_the_steering_lock()
    {
        using var f = new DriveFixture();
        // A low top speed keeps the sideways force small, so the path stays near the pure steering
        // geometry used below.
        f.Driver.TopSpeed = 8f;
        f.Input.Throttle = 1f;
        f.Input.Steer = 1f;
        // Twelve seconds get the tractor up to speed and into a steady circle before sampling
        // starts.
        f.Run(12f);
        (Vector3 centre, float radius) = Circle(f, 240);
        // Ackermann: the rear axle turns about a circle of wheelbase / tan(lock); the body's origin sits ahead of it.
        float wheelbase = 2.4f;
        float rear = wheelbase / MathF.Tan(f.Driver.SteeringLock * MathF.PI / 180f);
        // The origin is 1.1 m ahead of the rear axle, at a right angle to the axle's radius. With
        // a lock of 35 degrees the axle runs at 3.43 m and the origin at 3.60 m.
        float expected = MathF.Sqrt(rear * rear + 1.1f * 1.1f);
        _out.WriteLine($"radius {radius:F2} m, expected about {expected:F2} m; centre {centre}; speed {f.Driver.SpeedKmh:F1}");
        Assert.InRange(radius, expected * 0.85f, expected * 1.5f);
        // Turning right (positive steering) circles clockwise seen from above: the centre lies to the tractor's right.
        Vector3 toCentre = centre - f.Tractor.Placement.Position;
        Assert.True(Vector3.Dot(toCentre, f.Tractor.Placement.Right) > 0f);
    }

    [Fact]
    public void At_speed_full_lock_turns_the_wheels_only_as_far_as_the_lock_at_speed_and_circles_wider()
    {
        using var f = new DriveFixture();
        VehicleDriver d = f.Driver;
        // The rest of the test needs the lock at speed to be clearly narrower than the full one,
        // so that is checked first.
        Assert.InRange(d.SteeringLockAtSpeed, 1f, d.SteeringLock - 1f);
        // Full lock at walking pace, the narrower lock from the end of the fade on, in between a blend.
        Assert.Equal(d.SteeringLock, d.LockAt(0f));
        Assert.Equal(d.SteeringLock, d.LockAt(d.SteeringFadeStart));
        Assert.Equal(d.SteeringLockAtSpeed, d.LockAt(d.SteeringFadeEnd), 3);
        // Even at 60 the lock must equal the narrow one, so the fade may not carry on below it.
        Assert.Equal(d.SteeringLockAtSpeed, d.LockAt(60f), 3);
        Assert.InRange(d.LockAt((d.SteeringFadeStart + d.SteeringFadeEnd) / 2f), d.SteeringLockAtSpeed + 1f, d.SteeringLock - 1f);
        d.TopSpeed = 30f;
        f.Input.Throttle = 1f;
        f.Run(12f);
        // The speed has to be near 30 km/h before steering starts, or the wider lock of slower
        // driving would apply.
        Assert.InRange(d.SpeedKmh, 27f, 30.5f);
        f.Input.Steer = 1f;
        f.Run(3f);
        var wheel = f.Tractor.Find("WheelColliders/FL")!.Get<WheelCollider>()!;
        Assert.Equal(d.SteeringLockAtSpeed, wheel.SteerAngle, 1);
        (_, float radius) = Circle(f, 180);
        // The same geometry as in the slow turning test, with the lock at speed in place of the
        // full one.
        float rear = 2.4f / MathF.Tan(d.SteeringLockAtSpeed * MathF.PI / 180f);
        float expected = MathF.Sqrt(rear * rear + 1.1f * 1.1f);
        float v = d.SpeedKmh / 3.6f;
        _out.WriteLine($"at {d.SpeedKmh:F1} km/h: radius {radius:F2} m, expected about {expected:F2} m; sideways {v * v / radius:F2} m/s²");
        // The tyres' slip at speed tightens it somewhat; the full lock's circle would be under 4 m.
        Assert.InRange(radius, expected * 0.6f, expected * 1.5f);
    }

    [Fact]
    public void Holds_still_on_a_20_degree_slope_with_the_handbrake_for_30_seconds()
    {
        // A 20° ramp rising towards -Z; the tractor stands on it facing uphill.
        const string slope = """
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [200, 1, 200] } ] },
            { "name": "Slope", "position": [0, 0, -20], "rotation": [20, 0, 0], "components": [ { "type": "BoxCollider", "Size": [10, 1, 40] } ] },
            """;
        using var f = new DriveFixture(ground: slope, start: new Vector3(0f, 0.5f + 20f * MathF.Tan(0f), -20f));
        // The pose is set before the first frame runs, so the tractor settles on the ramp, already
        // pitched to match it. The ramp's surface at this Z is about 0.53 m high, 0.5 / cos 20°,
        // which 1.2 m clears.
        f.Tractor.Placement.Set(new Vector3(0f, 1.2f, -20f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f));
        f.Input.Handbrake = true;
        // Settling is left out of the measurement; creep counts from the position after it.
        f.Run(3f);
        Vector3 settled = f.Tractor.Placement.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 30 * 60; i++)
        {
            f.Host.Frames(1);
            // The peak speed is tracked as well as the creep, because a body rocking to and fro
            // could end where it began.
            maxSpeed = MathF.Max(maxSpeed, f.Body.Velocity.Length());
        }
        float creep = Vector3.Distance(settled, f.Tractor.Placement.Position);
        _out.WriteLine($"creep {creep * 1000f:F2} mm, largest speed {maxSpeed * 1000f:F2} mm/s, at {f.Tractor.Placement.Position}");
        Assert.True(creep < 0.02f, $"crept {creep} m");
        Assert.True(maxSpeed < 0.05f, $"moved at {maxSpeed} m/s");
    }

    [Fact]
    public void Standing_on_flat_ground_without_input_does_not_jitter()
    {
        using var f = new DriveFixture();
        f.Run(3f);
        Vector3 settled = f.Tractor.Placement.Position;
        float maxSpeed = 0f;
        float maxSpin = 0f;
        for (int i = 0; i < 5 * 60; i++)
        {
            f.Host.Frames(1);
            maxSpeed = MathF.Max(maxSpeed, f.Body.Velocity.Length());
            // Spin is watched separately, since a body can tremble about its origin without moving
            // it.
            maxSpin = MathF.Max(maxSpin, f.Body.AngularVelocity.Length());
        }
        Assert.True(Vector3.Distance(settled, f.Tractor.Placement.Position) < 0.002f);
        Assert.True(maxSpeed < 0.01f, $"speed {maxSpeed}");
        Assert.True(maxSpin < 0.01f, $"spin {maxSpin}");
    }

    [Fact]
    public void Backward_input_brakes_then_reverses_at_a_standstill()
    {
        using var f = new DriveFixture();
        f.Input.Throttle = 1f;
        f.Run(4f);
        // The tractor must really be rolling forwards, or the braking half of the test would prove
        // nothing.
        Assert.True(f.Driver.SpeedKmh > 10f);
        f.Input.Throttle = -1f;
        float stopped = f.RunUntil(() => f.Driver.SpeedKmh < 0.5f, 6f);
        Assert.True(stopped > 0f);
        // The throttle is still at -1: the input that braked the tractor now has to drive it
        // backwards.
        f.Run(4f);
        Assert.True(f.Driver.Reversing);
        // Speed is signed and negative in reverse: a reverse speed of 8 would allow -8.5 to -3.
        Assert.InRange(f.Driver.SpeedKmh, -f.Driver.ReverseSpeed - 0.5f, -3f);
    }

    /// <summary>The circle the tractor drives over the next <paramref name="samples"/> thirtieths of a second: centre and mean radius.</summary>
    private static (Vector3 Centre, float Radius) Circle(DriveFixture f, int samples)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < samples; i++)
        {
            f.Run(1f / 30f);
            points.Add(f.Tractor.Placement.Position);
        }
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in points)
        {
            centre += p;
        }
        // The mean of the points is the circle's centre when they cover whole laps evenly. A part
        // lap pulls it towards the driven arc and makes the radius come out smaller, so the sample
        // count matters for a given speed and radius.
        centre /= points.Count;
        float radius = 0f;
        foreach (Vector3 p in points)
        {
            // Only X and Z count, so bouncing on the suspension does not add to the radius.
            radius += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
        }
        return (centre, radius / points.Count);
    }
}
