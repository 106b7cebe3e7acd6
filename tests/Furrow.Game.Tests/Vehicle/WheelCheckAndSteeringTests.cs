/*
 * Checks the airborne view switch and the slider steering on a car whose locked body stays where a
 * test puts it. The view tests move the car and a block to choose which front wheels touch
 * something, let physics steps pass, and then read the grounded flags and the camera. The steering
 * test sets the slider, runs frames, and compares the wheel colliders with the visible models.
 * With the body locked, contact depends on the chosen heights alone.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Harness;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>Both components on a real body with real wheel colliders over real ground (the body held by its locks).</summary>
public sealed class WheelCheckAndSteeringTests
{
    /// <summary>
    /// The ground's top is at 0, and a wheel reaches 0.5 below its centre (radius 0.3 plus
    /// suspension 0.2). At height 1 or 2 both wheels hang free, at 0.4 both touch. The block waits
    /// below the ground until a test needs it. The wheel models start with a tilt of 35 and -60
    /// degrees so that the steering test can see it removed.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Ground","position":[0,-0.5,0],"components":[{"type":"BoxCollider","Size":[40,1,40]}]},
          {"name":"Step","position":[-1,-10,-1],"components":[{"type":"BoxCollider","Size":[0.8,1,0.8]}]},
          {"name":"Canvas","components":[{"type":"Canvas"}],"children":[
            {"name":"Steer","components":[{"type":"UiRect","Size":[300,30]},{"type":"Slider","Minimum":-40,"Maximum":40}]}]},
          {"name":"Car","position":[0,2,0],"components":[
            {"type":"RigidBody","Mass":1000,"Locks":"All"},
            {"type":"BoxCollider","Center":[0,0.6,0],"Size":[1.6,0.4,3]},
            {"type":"CheckWheel","WheelLF":"Car/FL","WheelRf":"Car/FR","Camera":"AirCam","pos":1},
            {"type":"CarMovenment","mainSlider":"Canvas/Steer","WheelFL":"Car/ModelFL","WheelFR":"Car/ModelFR","FL":"Car/FL","FR":"Car/FR"}],
           "children":[
            {"name":"FL","position":[-1,0,-1],"components":[{"type":"WheelCollider","Radius":0.3,"SuspensionDistance":0.2}]},
            {"name":"FR","position":[1,0,-1],"components":[{"type":"WheelCollider","Radius":0.3,"SuspensionDistance":0.2}]},
            {"name":"ModelFL","position":[-1,0,-1],"rotation":[35,0,0]},
            {"name":"ModelFR","position":[1,0,-1],"rotation":[-60,0,0]}]},
          {"name":"AirCam","active":false}
        ]}
        """;

    /// <summary>
    /// Counts the clock's steps and not frames, because the two need not advance together; it may
    /// run past n if one frame holds several steps.
    /// </summary>
    private static void Steps(TestHost f, int n)
    {
        long end = f.Runtime.Time.Steps + n;
        while (f.Runtime.Time.Steps < end)
        {
            f.Frames(1);
        }
    }

    /// <summary>
    /// The steps after the move give the wheels time to find their new contacts and the check time
    /// to act on them.
    /// </summary>
    private static void PlaceCar(TestHost f, float y)
    {
        f.Obj("Car").Placement.Position = new Vector3(0, y, 0);
        Steps(f, 3);
    }

    [Fact]
    public void Both_front_wheels_in_the_air_above_the_height_switch_the_view_on_and_exactly_at_it_do_not()
    {
        using var f = Fixture.Open(Scene);
        PlaceCar(f, 1f);
        var check = f.Comp<CheckWheel>("Car");
        Assert.False(check.isGroundedLF || check.isGroundedRF);
        // The car stands at 1 and pos is 1, so the height has to be above the threshold, not equal
        // to it.
        Assert.False(f.Obj("AirCam").ActiveSelf);
        PlaceCar(f, 2f);
        Assert.True(f.Obj("AirCam").ActiveSelf);
    }

    [Fact]
    public void One_wheel_down_keeps_the_view_as_it_was_and_both_down_switch_it_off_whatever_the_height()
    {
        using var f = Fixture.Open(Scene);
        var check = f.Comp<CheckWheel>("Car");
        PlaceCar(f, 2f);
        Assert.True(f.Obj("AirCam").ActiveSelf);
        // A block under the left wheel only.
        f.Obj("Step").Placement.Position = new Vector3(-1, 1.2f, -1);
        // The block's top is now at 1.7 and the left wheel reaches down to 1.5, so it touches; the
        // block ends at x -0.6, far from the right wheel at 1.
        Steps(f, 3);
        Assert.True(check.isGroundedLF);
        Assert.False(check.isGroundedRF);
        Assert.True(f.Obj("AirCam").ActiveSelf);
        // Down on the ground with both: off, even with the threshold below the vehicle.
        f.Obj("Step").Placement.Position = new Vector3(-1, -10, -1);
        check.pos = -10f;
        PlaceCar(f, 0.4f);
        Assert.True(check.isGroundedLF && check.isGroundedRF);
        Assert.False(f.Obj("AirCam").ActiveSelf);
        // From off, one wheel down keeps it off.
        f.Obj("Step").Placement.Position = new Vector3(-1, 1.2f, -1);
        // The block is already in place and no step has run since, so the left wheel passes from
        // ground to block without a step in the air. Lifting the car first would switch the view
        // on and spoil the case.
        PlaceCar(f, 2f);
        Assert.True(check.isGroundedLF);
        Assert.False(f.Obj("AirCam").ActiveSelf);
    }

    [Theory]
    [InlineData(-25f)]
    [InlineData(0f)]
    [InlineData(30f)]
    public void The_slider_steers_both_wheel_colliders_and_the_models_show_the_same_angle(float steer)
    {
        using var f = Fixture.Open(Scene);
        f.Comp<Slider>("Canvas/Steer").Value = steer;
        f.Frames(2);
        foreach ((string wheel, string model) in new[] { ("Car/FL", "Car/ModelFL"), ("Car/FR", "Car/ModelFR") })
        {
            WheelCollider w = f.Comp<WheelCollider>(wheel);
            Assert.Equal(steer, w.SteerAngle);
            w.GetWorldPose(out _, out Quaternion pose);
            Placement m = f.Obj(model).Placement;
            // The model points where the steered wheel points, level, its spin about the axle gone.
            Vector3 wheelForward = Vector3.Transform(-Vector3.UnitZ, pose);
            // Spin about the axle tips the wheel's forward vector up or down, so it is flattened
            // to leave the heading alone. The clamp keeps a dot product rounded just past 1 from
            // making Acos return NaN.
            float apart = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(wheelForward.X, 0, wheelForward.Z)), m.Forward), -1f, 1f));
            Assert.True(apart * Angles.ToDegrees < 1f, $"model {model} is {apart * Angles.ToDegrees} degrees off the wheel");
            Vector3 e = m.LocalEulerAngles;
            // Delta gives the signed difference from zero, so a tiny negative tilt that reads as
            // nearly 360 still counts as level.
            Assert.Equal(0f, Angles.Delta(0f, e.X), 1f);
            Assert.Equal(0f, Angles.Delta(0f, e.Z), 1f);
            // Positive steering turns right, which is a negative turn about the vertical here.
            Assert.Equal(-steer, Angles.Delta(0f, e.Y), 1f);
        }
    }
}
