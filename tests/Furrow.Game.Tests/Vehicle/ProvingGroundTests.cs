/*
 * Checks the vehicles, trailer, camera switching and panel of the loaded proving scene. Each test
 * builds its own ProvingGround, so no state carries over between tests, and disposes it at the
 * end. A test selects a vehicle through Drive or a mouse click, sets keys or component fields,
 * steps frames, and then reads the components or the drawn panel items. Stepping matters: input
 * acts only while frames run, so an assertion made straight after setting a key would see the
 * previous state.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>The drive-train, the trailer, the switcher and the panel in the real proving ground, through the real physics.</summary>
public sealed class ProvingGroundTests
{
    [Fact]
    public void Every_vehicle_is_tagged_and_only_the_camera_target_is_driven()
    {
        using var g = new ProvingGround();
        var tagged = new List<SceneObject>();
        g.Runtime.FindAllWithTag("Vehicle", tagged);
        // The four drive-train vehicles and the slider-steered tractor at the ramp lane.
        Assert.Equal(ProvingGround.VehicleNames.Length + 1, tagged.Count);
        foreach (SceneObject v in tagged)
        {
            Component driven = v.Get<CarController>() ?? (Component)v.Get<Furrow.Engine.Vehicles.VehicleDriver>()!;
            // Equality checks both directions: the camera's target must be enabled and each other
            // tagged vehicle disabled.
            Assert.Equal(v == g.Orbit.TargetLookAt, driven.Enabled);
        }
        // No vehicle has been selected here, so the Pickup is the scene's own starting target; the
        // right-click test relies on that.
        Assert.Same(g.Vehicle("Pickup"), g.Orbit.TargetLookAt);
        Assert.True(g.Car("Truck").engine.hasTurbine);
        Assert.Equal(3, g.Car("Truck").axleInfos.Count);
        Assert.Equal(1, g.Car("Pickup").motorAxleCount);
    }

    [Fact]
    public void A_wheel_in_the_air_loses_its_share_and_a_spinning_wheel_gets_the_slip_torque()
    {
        using var g = new ProvingGround();
        CarController car = g.Drive("Pickup");
        RigidBody body = g.Vehicle("Pickup").Get<RigidBody>()!;
        // Dropped from high up: the wheels are simulated in the air all the way down.
        g.Vehicle("Pickup").Placement.Position += new Vector3(0, 60, 0);
        // Clearing the velocity makes the drop start from rest, whatever the suspension was doing
        // before the lift.
        body.Velocity = Vector3.Zero;
        g.Game.Frames(2);
        g.Throttle(1f);
        g.Game.Frames(50);
        AxleInfo rear = car.axleInfos[1];
        Assert.False(rear.leftWheel.collider!.IsGrounded);
        // A non-zero axle torque shows that the engine is driving, so the zero wheel shares below
        // come from the lost ground contact and not from missing throttle.
        Assert.NotEqual(0f, rear.torque);
        Assert.Equal((0f, 0f), (rear.leftWheel.torque, rear.rightWheel.torque));
        // With the even split the wheels in the air spin up until the slip rule turns their drive round.
        car.awd = false;
        g.Game.Frames(60);
        Assert.True(rear.leftWheel.slip && rear.rightWheel.slip);
        Assert.Equal((-200f, -200f), (rear.leftWheel.torque, rear.rightWheel.torque));
        // The collider is read as well, because the value in the axle data has an effect only once
        // it is handed to the physics wheel.
        Assert.Equal(-200f, rear.leftWheel.collider.MotorTorque);
    }

    [Fact]
    public void Throttle_against_the_travel_brakes_at_once_and_reverse_comes_below_04_ms()
    {
        using var g = new ProvingGround();
        CarController car = g.Drive("Pickup");
        g.PlaceAt("Pickup", "Straight");
        g.Throttle(1f);
        g.Game.Until(() => car.speed > 5f, 20);
        g.Throttle(-1f);
        g.Game.Frames(1);
        // The keys' axis passes through zero first; as soon as it points back the vehicle brakes.
        g.Game.Until(() => car.inputs.yAxis < -0.2f, 2);
        // One more frame gives the controller a step with the axis already reversed before its
        // brake state is read.
        g.Game.Frames(1);
        Assert.True(car.brake);
        Assert.Equal(car.maxBrakeTorque, car.brakeTorque);
        // NaN guards against an empty loop: if the gear were already 0, no speed would be
        // recorded, and since NaN < 0.4 is false the check below would fail instead of passing
        // unnoticed.
        float lastForwardSpeed = float.NaN;
        while (car.transmission.gear != 0 && g.Runtime.Time.Now < 60)
        {
            // Sampled before the frame, so when the loop ends this holds the speed at the start of
            // the step that engaged reverse.
            lastForwardSpeed = car.velocity;
            g.Game.Frames(1);
        }
        // The loop can also end on its time limit, so the gear has to be confirmed before the
        // recorded speed means anything.
        Assert.Equal(0, car.transmission.gear);
        Assert.True(lastForwardSpeed < 0.4f, $"reverse at {lastForwardSpeed} m/s");
        g.Game.Frames(100);
        Assert.True(car.velocity < -0.5f, "it does not reverse");
        Assert.Equal(8f, g.Game.Comp<Light>("Vehicles/Pickup/RearLightL").Intensity);
    }

    [Fact]
    public void Anti_lock_releases_the_left_brake_below_2_and_the_right_below_5_times_the_speed()
    {
        using var g = new ProvingGround();
        CarController car = g.Drive("Runabout");
        g.PlaceAt("Runabout", "Braking");
        SceneObject v = g.Vehicle("Runabout");
        // The lane is driven towards smaller Z, so the patch is entered at its high-Z edge, 90
        // beyond its position; the loop below runs until the vehicle is 5 past that edge.
        float patchStart = g.Game.Obj("Ground/IcePatch").Placement.Position.Z + 90f;
        // Onto the low-grip patch at about 50 km/h.
        while (v.Placement.Position.Z > patchStart - 5f && g.Runtime.Time.Now < 60)
        {
            // Switching the throttle around 14 m/s, which is 50.4 km/h, holds the approach speed
            // roughly steady.
            g.Throttle(car.speed < 14f ? 1f : 0f);
            g.Game.Frames(1);
        }
        g.Throttle(0f);
        g.Input.SetKey(Key.Space, true);
        // The full brake torque is split evenly over four wheels, so a braked wheel carries a
        // quarter and a released one 0.
        float quarter = car.maxBrakeTorque * 0.25f;
        // These flags prove that the release really happened; the per-step comparisons alone would
        // also pass if the wheels never slowed enough to trigger it.
        bool leftReleased = false;
        bool onlyRightReleased = false;
        AxleInfo front = car.axleInfos[0];
        while (car.speed > 0.6f && g.Runtime.Time.Now < 90)
        {
            float speedBefore = car.speed;
            float left = MathF.Abs(front.leftWheel.collider!.Rpm);
            float right = MathF.Abs(front.rightWheel.collider!.Rpm);
            g.Game.Frames(1);
            // The loop condition was tested before this step, which may have brought the speed
            // down to 0.5 or less, where the rule is not checked.
            if (car.speed <= 0.5f)
            {
                break;
            }
            // The rule read the wheel speeds and the vehicle speed of the step's start (within a step's change).
            if (MathF.Abs(left - 2f * speedBefore) > 3f && MathF.Abs(right - 5f * speedBefore) > 8f)
            {
                // At 10 m/s the left limit is 20 rpm and the right one 50 rpm, so with both wheels
                // at 30 rpm the left keeps its quarter and the right is released.
                Assert.Equal(left >= 2f * speedBefore ? quarter : 0f, front.leftWheel.brakeTorque);
                Assert.Equal(right >= 5f * speedBefore ? quarter : 0f, front.rightWheel.brakeTorque);
            }
            leftReleased |= front.leftWheel.brakeTorque == 0f;
            onlyRightReleased |= front.rightWheel.brakeTorque == 0f && front.leftWheel.brakeTorque == quarter;
            Assert.Equal(front.leftWheel.brakeTorque, front.leftWheel.collider.BrakeTorque);
        }
        Assert.True(leftReleased && onlyRightReleased);
        car.abs = false;
        g.Game.Frames(1);
        // Space is still held and the wheels may be turning slowly, yet without anti-lock both
        // sides must carry the full quarter.
        Assert.Equal((quarter, quarter), (front.leftWheel.brakeTorque, front.rightWheel.brakeTorque));
    }

    [Fact]
    public void The_trailer_brakes_with_its_tractor_and_rolls_free_otherwise()
    {
        using var g = new ProvingGround();
        CarController car = g.Drive("Tractor");
        var trailer = g.Game.Comp<TrailerController>("Vehicles/Trailer");
        Assert.Same(g.Vehicle("Tractor"), trailer.tractor);
        Assert.Equal(4f, trailer.axleNo);
        Assert.True(trailer.joint is HitchJoint { IsConnected: true });
        // The trailer's brake torque is shared by its four wheels: 25000 each from the default 100000; the scene's
        // trailer has the share of braking its weight needs.
        Assert.Equal(100000f, new TrailerController().trailerBrakeTorque);
        float perWheel = trailer.trailerBrakeTorque / 4f;
        // Four wheels at 850 each mean that the scene sets the trailer's total to 3400.
        Assert.Equal(850f, perWheel);
        g.Input.SetKey(Key.Space, true);
        g.Game.Frames(2);
        Assert.True(car.brake);
        foreach (TrailerAxleInfo axle in trailer.trailerAxleInfos)
        {
            Assert.Equal((perWheel, perWheel), (axle.leftWheel.collider!.BrakeTorque, axle.rightWheel.collider!.BrakeTorque));
        }
        g.Input.SetKey(Key.Space, false);
        g.Game.Frames(2);
        foreach (TrailerAxleInfo axle in trailer.trailerAxleInfos)
        {
            // A released wheel is expected to carry a motor torque of 5, not 0, so each pair
            // checks that the brake is off and that this small drive is applied.
            Assert.Equal((0f, 5f), (axle.leftWheel.collider!.BrakeTorque, axle.leftWheel.collider.MotorTorque));
            Assert.Equal((0f, 5f), (axle.rightWheel.collider!.BrakeTorque, axle.rightWheel.collider.MotorTorque));
        }
    }

    [Fact]
    public void Right_clicking_a_vehicle_switches_on_the_next_frame_and_the_ground_changes_nothing()
    {
        using var g = new ProvingGround();
        g.Game.Frames(30);
        Camera cam = g.Game.Comp<Camera>("Main Camera");
        SceneObject first = g.Vehicle("Pickup");
        // The ground in front of the camera, well below the vehicles.
        RightClick(g, new Vector2(640, 700));
        Assert.Same(first, g.Orbit.TargetLookAt);
        Assert.True(g.Car("Pickup").Enabled);

        SceneObject truck = g.Vehicle("Truck");
        Vector2? onScreen = ScreenPoint(cam, truck.Placement.TransformPoint(new Vector3(0, 2f, 1.5f)), g.Input.ScreenSize);
        Assert.NotNull(onScreen);
        g.Input.PointerPosition = onScreen.Value;
        // The button is worked by hand because RightClick runs both frames, which would hide the
        // state in between: the target has already changed while the old vehicle is still enabled.
        g.Input.SetMouseButton(1, true);
        g.Game.Frames(1);
        Assert.Same(truck, g.Orbit.TargetLookAt);
        Assert.True(g.Car("Pickup").Enabled);
        Assert.False(g.Car("Truck").Enabled);
        g.Input.SetMouseButton(1, false);
        g.Game.Frames(1);
        Assert.False(g.Car("Pickup").Enabled);
        Assert.True(g.Car("Truck").Enabled);
        // The panel is the driven vehicle's: the truck's three axles.
        Assert.Contains("AXLE 3", g.Panel.Drawn);
    }

    [Fact]
    public void The_panel_stacks_a_block_per_axle_and_keeps_the_last_driven_axle_on()
    {
        using var g = new ProvingGround();
        CarController truck = g.Drive("Truck");
        g.Game.Frames(1);
        HeadlessInterface ui = g.Panel;
        // The axle boxes are recognised by their position and size alone, so a layout change must
        // be repeated here. Their tops lie 220 apart, the same step that ClickSwitch uses.
        var tops = ui.Items.Where(i => i.Kind == "box" && i.Rect.X == 10 && i.Rect.Width == 200 && i.Rect.Height == 140).Select(i => i.Rect.Y).ToList();
        Assert.Equal([40f, 260f, 480f], tops);
        // Each box shows the colour of its own call: the lamps of the driven axles green, the free one black.
        var lamps = ui.Items.Where(i => i.Kind == "box" && i.Rect.X == 25 && i.Rect.Width == 15).Select(i => i.Color).ToList();
        Assert.Equal([Color.Black, new Color(0, 1, 0), new Color(0, 1, 0)], lamps);
        Assert.Contains("N", ui.Drawn);
        Assert.Contains("SPEED:\t0km/h", ui.Drawn);

        CarController pickup = g.Drive("Pickup");
        AxleInfo rear = pickup.axleInfos[1];
        AxleInfo front = pickup.axleInfos[0];
        // The rear axle is the only driven one at this point, so clicking its switch must leave it
        // on.
        ClickSwitch(g, 1);
        Assert.True(rear.motor);
        ClickSwitch(g, 0);
        Assert.True(front.motor);
        g.Game.Frames(1);
        Assert.Equal(2, pickup.motorAxleCount);
        // With two axles driven the rear one may now be switched off, which leaves the front as
        // the last and makes its own click below ineffective.
        ClickSwitch(g, 1);
        Assert.False(rear.motor);
        g.Game.Frames(1);
        ClickSwitch(g, 0);
        Assert.True(front.motor);
        ClickAt(g, new Vector2(20, 25));
        Assert.False(pickup.awd);
        ClickAt(g, new Vector2(95, 25));
        Assert.False(pickup.abs);
    }

    [Fact]
    public void The_panel_follows_the_drive()
    {
        using var g = new ProvingGround();
        CarController car = g.Drive("Pickup");
        g.PlaceAt("Pickup", "Straight");
        g.Throttle(1f);
        g.Game.Until(() => car.transmission.gear == 3, 20);
        // The panel needs a frame drawn after the shift before its text can show the new gear;
        // gear index 3 reads as "2".
        g.Game.Frames(1);
        HeadlessInterface ui = g.Panel;
        Assert.Contains("2", ui.Drawn);
        Assert.Contains(car.SpeedText(car.speed), ui.Drawn);
        // A wheel turning forwards draws its green bar rightwards from the zero mark.
        HeadlessDraw bar = ui.Items.First(i => i.Kind == "box" && i.Rect.X == 55 && i.Rect.Y == 450 - 20 - 220 && i.Rect.Height == 5);
        Assert.True(bar.Rect.Width > 10);
        Assert.Equal(new Color(0, 1, 0), bar.Color);
    }

    /// <summary>
    /// The switch lies 47 below the top of its axle's box: y is 87 for axle 0, whose box starts at
    /// 40, and 307 for axle 1, whose box starts at 260.
    /// </summary>
    private static void ClickSwitch(ProvingGround g, int axle) => ClickAt(g, new Vector2(32, 230 + 220 * axle - 143));

    private static void ClickAt(ProvingGround g, Vector2 p)
    {
        g.Panel.ClickAt(p);
        g.Game.Frames(1);
    }

    /// <summary>
    /// Runs two frames: the press frame changes the camera's target, and the release frame lets the
    /// driven vehicle follow it.
    /// </summary>
    private static void RightClick(ProvingGround g, Vector2 at)
    {
        g.Input.PointerPosition = at;
        g.Input.SetMouseButton(1, true);
        g.Game.Frames(1);
        g.Input.SetMouseButton(1, false);
        g.Game.Frames(1);
    }

    /// <summary>Where a world point shows on a screen of this size through the camera, or null behind it.</summary>
    internal static Vector2? ScreenPoint(Camera cam, Vector3 world, Vector2 screen)
    {
        Vector3 local = cam.Placement.InverseTransformDirection(world - cam.Placement.Position);
        // The camera looks along its negative Z, so points ahead have negative depth. The margin
        // of 0.1 also keeps the divisions below away from zero. A point ahead but outside the view
        // is not rejected and gives coordinates beyond the screen.
        if (local.Z >= -0.1f)
        {
            return null;
        }
        float tanHalf = MathF.Tan(cam.FieldOfView * Angles.ToRadians * 0.5f);
        // The field of view is vertical, so only the horizontal term is widened by the aspect
        // ratio; both results run from -1 to 1 across the visible area.
        float nx = local.X / -local.Z / (tanHalf * screen.X / screen.Y);
        float ny = local.Y / -local.Z / tanHalf;
        // Screen Y grows downwards, hence the flip: on a 1000 by 500 screen, (0, 0) maps to (500,
        // 250) and ny = 1 to the top edge at y = 0.
        return new Vector2((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y);
    }
}
