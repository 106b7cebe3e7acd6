/*
 * Loads the drive test scene from its JSON into a test host and checks the tractor, the towed car,
 * the camera and the on-screen controls by running frames. Load has to come first in a test,
 * because it resets the shared vehicle settings and would wipe a control mode chosen before it. A
 * test then sets keys, pointer or tilt on the runtime's input, runs frames so that the components
 * take them up, and reads the outcome from the driver, the controls or the placements.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>The drive test scene from its data file, and the on-screen controls of each mode.</summary>
public class DriveTestSceneTests
{
    private readonly ITestOutputHelper _out;

    public DriveTestSceneTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The settings are shared between tests, so they are reset before the host exists; otherwise a
    /// control mode left by an earlier test would carry over. The caller owns the host and disposes
    /// it.
    /// </summary>
    private static TestHost Load()
    {
        VehicleSettings.ResetForNewRun();
        TestHost host = TestHost.Engine();
        host.Runtime.Scenes.Register("DriveTest", "scenes/DriveTest.json");
        host.Runtime.Scenes.Load("DriveTest");
        // A frame of no time: the load happens at its end, before anything moves.
        host.FrameSeconds = 0f;
        host.Frames(1);
        // The normal frame length has to come back here, or the later frames would pass no time
        // and nothing would move.
        host.FrameSeconds = TestHost.FrameTime;
        return host;
    }

    [Fact]
    public void The_tractor_drives_over_the_terrain_towing_the_car_and_the_camera_follows_above_ground()
    {
        using TestHost host = Load();
        Runtime rt = host.Runtime;
        SceneObject tractor = rt.FindPath("Tractor")!;
        SceneObject car = rt.FindPath("TowCar")!;
        SceneObject cam = rt.FindPath("Main Camera")!;
        PhysicsWorld world = PhysicsWorld.Of(rt)!;
        Assert.True(world.BodyCount > 240);
        rt.Input.SetKey(Key.Up, true);
        // The check runs after each of the 720 frames, so a camera that dips under the terrain for
        // one frame fails too.
        for (int i = 0; i < 12 * 60; i++)
        {
            host.Frames(1);
            world.TerrainHeight(cam.Placement.Position.X, cam.Placement.Position.Z, out float ground, out _, out _);
            Assert.True(cam.Placement.Position.Y > ground, "camera below the ground");
        }
        Assert.True(rt.Interface.DrivingOwnsArrowKeys);
        var driver = tractor.Get<VehicleDriver>()!;
        _out.WriteLine($"tractor {tractor.Placement.Position} {driver.SpeedKmh:F1} km/h, car {car.Placement.Position}, camera {cam.Placement.Position}");
        // The drive runs towards negative Z, so progress shows as a value below the bound.
        Assert.True(tractor.Placement.Position.Z < -40f);
        Assert.True(car.Get<HitchJoint>()!.Gap < 0.05f);
        // At speed the smoothed camera trails a few metres beyond its resting distance.
        var view = tractor.Get<FollowCameraSettings>()!;
        // The camera rests back and up from the tractor, so its distance is the hypotenuse of the
        // two settings: 6 back and 2.5 up would give 6.5.
        float resting = MathF.Sqrt(view.Distance * view.Distance + view.Height * view.Height);
        Assert.InRange(Vector3.Distance(cam.Placement.Position, tractor.Placement.Position), resting - 2f, resting + 4f);
        var wheels = new List<WheelCollider>();
        tractor.GetAllInChildren(wheels);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(wheels[0].GetGroundHit(out WheelHit hit));
        Assert.Equal("Terrain", hit.Collider!.Name);
        wheels[0].GetWorldPose(out Vector3 pose, out _);
        Assert.True(pose.Y > hit.Point.Y);
    }

    /// <summary>
    /// Each row gives a control mode, a pointer position held down in pixels, and the throttle and
    /// steer expected from it.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 620f, 0f, -1f)]
    [InlineData(0, 1180f, 610f, 1f, 0f)]
    [InlineData(1, 1180f, 610f, 1f, 0.5f)]
    [InlineData(3, 150f, 460f, 1f, 0f)]
    public void On_screen_controls_feed_the_driver(int mode, float x, float y, float throttle, float steer)
    {
        using TestHost host = Load();
        Runtime rt = host.Runtime;
        VehicleSettings.Shared.MobileControlMode = mode;
        var driver = rt.FindPath("Tractor")!.Get<VehicleDriver>()!;
        if (mode == 1)
        {
            // In this mode the steer comes from the sideways tilt and the throttle from the press:
            // a tilt of 0.25 must come out as a steer of 0.5.
            rt.Input.Acceleration = new Vector3(0.25f, -1f, 0f);
        }
        rt.Input.PointerPosition = new Vector2(x, y);
        rt.Input.SetMouseButton(0, true);
        host.Frames(1);
        host.Frames(1);
        Assert.Equal(throttle, driver.ScreenInput.Throttle, 2);
        Assert.Equal(steer, driver.ScreenInput.Steer, 2);
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_drag_and_springs_back()
    {
        using TestHost host = Load();
        Runtime rt = host.Runtime;
        VehicleSettings.Shared.MobileControlMode = 2;
        var controls = rt.FindPath("Controls")!.Get<MobileControls>()!;
        var driver = rt.FindPath("Tractor")!.Get<VehicleDriver>()!;
        // Grab the rim at the top and drag a quarter turn clockwise to the right side.
        var centre = new Vector2(160f, 560f);
        // Screen Y grows downwards, so subtracting 100 puts the pointer above the centre.
        rt.Input.PointerPosition = centre + new Vector2(0f, -100f);
        rt.Input.SetMouseButton(0, true);
        host.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            // The angle runs from -90 to 0 degrees in ten steps of 9. With Y pointing down, a
            // growing angle goes clockwise: at step 5 it is -45 degrees, about 71 right of and 71
            // above the centre.
            float a = -MathF.PI / 2f + i * (MathF.PI / 2f) / 10f;
            rt.Input.PointerPosition = centre + 100f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            host.Frames(1);
        }
        Assert.Equal(90f, controls.WheelAngle, 0);
        Assert.True(driver.ScreenInput.Steer > 0.7f);
        rt.Input.SetMouseButton(0, false);
        for (int i = 0; i < 30; i++)
        {
            host.Frames(1);
        }
        // No tolerance is given, so the wheel must land on zero within the 30 frames, not merely
        // come near it.
        Assert.Equal(0f, controls.WheelAngle);
        Assert.Equal(0f, driver.ScreenInput.Steer);
    }

    [Fact]
    public void Desktop_tilt_follows_the_pointer_while_switched_on()
    {
        using TestHost host = Load();
        Runtime rt = host.Runtime;
        VehicleSettings.Shared.MobileControlMode = 1;
        var driver = rt.FindPath("Tractor")!.Get<VehicleDriver>()!;
        // This press only switches the tilt on; it is released before the pointer moves, so the
        // steer below comes from position alone.
        rt.Input.PointerPosition = new Vector2(1200f, 40f);
        rt.Input.SetMouseButton(0, true);
        host.Frames(1);
        rt.Input.SetMouseButton(0, false);
        // Across a width of 1280 this is 1024, or 0.6 of the way from the middle to the right
        // edge, yet a steer above 0.9 is expected, so full steer is reached well before the edge.
        rt.Input.PointerPosition = new Vector2(1280f * 0.8f, 360f);
        host.Frames(1);
        Assert.True(rt.FindPath("Controls")!.Get<MobileControls>()!.DesktopTilt);
        Assert.True(driver.ScreenInput.Steer > 0.9f);
    }
}
