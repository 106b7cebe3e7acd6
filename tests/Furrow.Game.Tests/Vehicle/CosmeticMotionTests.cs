/*
 * Puts small decorative movers into one scene and measures how far they turn or orbit over a known
 * number of frames. Some move by a fixed angle per frame and others by game time, so the tests
 * vary the frame rate and the time scale to tell them apart. Starting values are read after one
 * frame has run, so that the first update does not count in the measured turn. Heading and Turned
 * reduce positions and rotations to plain degrees for the comparisons.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Tests.Harness;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

public sealed class CosmeticMotionTests
{
    // The car is turned 40 degrees: the wheels' yaw is a world angle and does not follow it.
    private const string Scene = """
        {"objects":[
          {"name":"Car","rotation":[0,40,0],"children":[
            {"name":"Steering","components":[{"type":"SteeringWheelRotation","steeringWheelRotationAmount":30,
              "frontLeftWheel":"Car/FL","frontRightWheel":"Car/FR"}]},
            {"name":"FL","position":[-1,0,-2],"rotation":[10,0,0]},
            {"name":"FR","position":[1,0,-2]}]},
          {"name":"Still","components":[{"type":"SteeringWheelRotation","frontLeftWheel":"Still/W","frontRightWheel":"Still/W2"}],
            "rotation":[0,0,20],"children":[{"name":"W","rotation":[0,70,0]},{"name":"W2","rotation":[0,-30,0]}]},
          {"name":"Wheel","components":[{"type":"WheelRotation"}]},
          {"name":"Centre","position":[5,0,5]},
          {"name":"Orbiter","position":[15,0,5],"components":[{"type":"Rotate","target":"Centre"}]},
          {"name":"Table","position":[3,0,0],"components":[{"type":"RotateCar"}]},
          {"name":"Ambulance","position":[0,0,10]},
          {"name":"Watcher","position":[0,2,20],"components":[{"type":"Rotation","Ambulance":"Ambulance"}]},
          {"name":"Idle","position":[1,2,3],"rotation":[5,6,7],"components":[{"type":"Rotation"},{"type":"LookAt"}]},
          {"name":"Stand","components":[{"type":"OnOff","tractor":"Shown"}]},
          {"name":"Shown","active":false}
        ]}
        """;

    /// <summary>
    /// Brings an angle just under 360 next to zero, so 359.99 compares as -0.01; 180 itself stays
    /// 180.
    /// </summary>
    private static float Near360(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void Steering_amount_thirty_reads_back_330_on_the_wheel_and_fifteen_degrees_of_world_yaw_on_both_wheels()
    {
        using var f = Fixture.Open(Scene);
        f.Frames(3);
        // The roll is minus the amount, and -30 reads back as 330.
        Assert.Equal(330f, f.Obj("Car/Steering").Placement.EulerAngles.Z, 0.01f);
        // Half the amount, 30 / 2. A yaw local to the car would read 40 + 15 = 55 here.
        Assert.Equal(15f, f.Obj("Car/FL").Placement.EulerAngles.Y, 0.01f);
        Assert.Equal(15f, f.Obj("Car/FR").Placement.EulerAngles.Y, 0.01f);
        // The wheel keeps its own pitch.
        Assert.Equal(10f, Near360(f.Obj("Car/FL").Placement.EulerAngles.X), 0.01f);
        // With the defaults every angle it sets is held at zero.
        Assert.Equal(0f, Near360(f.Obj("Still").Placement.EulerAngles.Z), 0.01f);
        // The scene gives these wheels yaws of 70 and -30, which the component overwrites.
        Assert.Equal(0f, Near360(f.Obj("Still/W").Placement.EulerAngles.Y), 0.01f);
        Assert.Equal(0f, Near360(f.Obj("Still/W2").Placement.EulerAngles.Y), 0.01f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Per_frame_turners_go_by_frames_and_the_others_by_game_time(int fps)
    {
        using var f = Fixture.Open(Scene, 1f / fps);
        f.Frames(1);
        float orbit0 = Heading(f.Obj("Orbiter").Placement.Position - f.Obj("Centre").Placement.Position);
        Quaternion table0 = f.Obj("Table").Placement.Rotation;
        Vector3 table0Pos = f.Obj("Table").Placement.Position;
        Quaternion wheel0 = f.Obj("Wheel").Placement.Rotation;
        f.Frames(fps);
        float orbit = Angles.Delta(orbit0, Heading(f.Obj("Orbiter").Placement.Position - f.Obj("Centre").Placement.Position));
        Assert.Equal(fps * 0.5f, MathF.Abs(orbit), 0.05f);
        Assert.Equal(10f, Vector3.Distance(f.Obj("Orbiter").Placement.Position, f.Obj("Centre").Placement.Position), 0.01f);
        // One degree a frame: 60 degrees at 60 frames per second but 30 at 30.
        Assert.Equal(fps * 1f, Turned(table0, f.Obj("Table").Placement.Rotation), 0.05f);
        Assert.Equal(table0Pos, f.Obj("Table").Placement.Position);
        // One second of game time at either rate: the wheel turned 100 degrees about its own X axis.
        Quaternion d = Quaternion.Inverse(wheel0) * f.Obj("Wheel").Placement.Rotation;
        Assert.Equal(100f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(d.W), 0f, 1f)) * Angles.ToDegrees, 0.05f);
        // For 100 degrees the axis part is sin 50, about 0.77, so more than 0.7 in X means the
        // turn was about X.
        Assert.True(MathF.Abs(d.X) > 0.7f);
    }

    [Fact]
    public void Rotation_faces_its_object_and_orbits_it_at_25_degrees_a_second_and_does_nothing_unset()
    {
        using var f = Fixture.Open(Scene);
        f.Frames(1);
        Placement w = f.Obj("Watcher").Placement;
        Vector3 centre = f.Obj("Ambulance").Placement.Position;
        float h0 = Heading(w.Position - centre);
        f.Frames(60);
        Assert.Equal(25f, MathF.Abs(Angles.Delta(h0, Heading(w.Position - centre))), 0.3f);
        // It looked at the ambulance before the last orbit step, which turned it with its position.
        Vector3 toTarget = Vector3.Normalize(centre - w.Position);
        // Height is dropped from both vectors because the watcher stands 2 above its target; 0.999
        // allows about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(w.Forward.X, 0, w.Forward.Z)), Vector3.Normalize(new Vector3(toTarget.X, 0, toTarget.Z))) > 0.999f);
        Placement idle = f.Obj("Idle").Placement;
        Assert.Equal(new Vector3(1, 2, 3), idle.Position);
        Assert.Equal(new Vector3(5, 6, 7), idle.EulerAngles, new Vec3Near(0.01f));
    }

    [Fact]
    public void Paused_at_one_ten_thousandth_the_turntable_and_orbit_keep_their_rate_while_the_wheel_and_the_watcher_all_but_stop()
    {
        using var f = Fixture.Open(Scene);
        f.Frames(1);
        f.Runtime.Time.Scale = 0.0001f;
        Quaternion table0 = f.Obj("Table").Placement.Rotation;
        Quaternion wheel0 = f.Obj("Wheel").Placement.Rotation;
        Vector3 watcher0 = f.Obj("Watcher").Placement.Position;
        float orbit0 = Heading(f.Obj("Orbiter").Placement.Position - f.Obj("Centre").Placement.Position);
        f.Frames(60);
        Assert.Equal(60f, Turned(table0, f.Obj("Table").Placement.Rotation), 0.05f);
        Assert.Equal(30f, MathF.Abs(Angles.Delta(orbit0, Heading(f.Obj("Orbiter").Placement.Position - f.Obj("Centre").Placement.Position))), 0.05f);
        // Game time moves on by 0.0001 seconds, or 0.01 degrees of turn. The limit is wider
        // because one float step below 1 in W already reads as about 0.04 degrees.
        Assert.True(Turned(wheel0, f.Obj("Wheel").Placement.Rotation) < 0.05f);
        // 25 degrees a second over that time at radius 10 is about 0.0004 units.
        Assert.True(Vector3.Distance(watcher0, f.Obj("Watcher").Placement.Position) < 0.01f);
    }

    [Fact]
    public void OnOff_shows_its_object_exactly_while_its_own_object_is_active()
    {
        using var f = Fixture.Open(Scene);
        f.Frames(1);
        Assert.True(f.Obj("Shown").ActiveSelf);
        f.Obj("Stand").SetActive(false);
        // No frame runs in between, so the change has to follow at once.
        Assert.False(f.Obj("Shown").ActiveSelf);
        f.Obj("Stand").SetActive(true);
        Assert.True(f.Obj("Shown").ActiveSelf);
        // Disabling the component alone counts as well, with its object still active.
        f.Comp<OnOff>("Stand").Enabled = false;
        Assert.False(f.Obj("Shown").ActiveSelf);
    }

    [Fact]
    public void The_wheel_stops_while_its_flag_is_clear()
    {
        using var f = Fixture.Open(Scene);
        f.Frames(1);
        Quaternion wheel0 = f.Obj("Wheel").Placement.Rotation;
        try
        {
            WheelRotation.Flag = false;
            f.Frames(30);
            Assert.Equal(wheel0, f.Obj("Wheel").Placement.Rotation);
        }
        finally
        {
            // Flag is static, so a value left false would stop the wheels of later tests too.
            WheelRotation.Flag = true;
        }
    }

    /// <summary>
    /// Degrees about Y from +Z towards +X: an offset of (10, 0, 0) is 90.
    /// </summary>
    private static float Heading(Vector3 v) => Angles.Wrap(MathF.Atan2(v.X, v.Z) * Angles.ToDegrees);

    /// <summary>
    /// The turn from a to b as an unsigned angle up to 180. The absolute value is there because q
    /// and -q are the same rotation, and the clamp keeps a W rounded above 1 from making Acos
    /// return NaN.
    /// </summary>
    private static float Turned(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Inverse(a) * b;
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(d.W), 0f, 1f)) * Angles.ToDegrees;
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so need the same hash; a constant keeps
        /// that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
