using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// The slider-steered tractor at the proving ground's ramp lane, headless, through the real physics: picked with the
/// right mouse button like the drive-train vehicles, steered by its slider, with the side view over the ramp.
/// </summary>
public sealed class ProvingRampTests
{
    private static SceneObject Jumper(ProvingGround g) => g.Game.Obj("Jumper");

    private static VehicleDriver Driver(ProvingGround g) => Jumper(g).Get<VehicleDriver>()!;

    private static void DriveJumper(ProvingGround g)
    {
        g.Orbit.TargetLookAt = Jumper(g);
        g.Game.Frames(2);
        Assert.True(Driver(g).Enabled);
    }

    [Fact]
    public void Right_clicking_the_red_tractor_hands_it_the_keys_and_takes_them_from_the_others()
    {
        using var g = new ProvingGround();
        // Nothing else is driven yet: the tractor at the ramp stands with its keys off.
        Assert.False(Driver(g).Enabled);
        g.Game.Frames(30);
        Camera cam = g.Game.Comp<Camera>("Main Camera");
        g.Orbit.TargetLookAt = g.Vehicle("Pickup");
        g.Game.Frames(2);
        Assert.True(g.Car("Pickup").Enabled);
        Assert.False(Driver(g).Enabled);
        // A real right-click on the red tractor, seen from beside the pickup, picks it.
        Vector2? onScreen = ProvingGroundTests.ScreenPoint(cam, Jumper(g).Placement.TransformPoint(new Vector3(0, 1.2f, 0)), g.Input.ScreenSize);
        Assert.NotNull(onScreen);
        g.Input.PointerPosition = onScreen.Value;
        g.Input.SetMouseButton(1, true);
        g.Game.Frames(1);
        g.Input.SetMouseButton(1, false);
        g.Game.Frames(1);
        Assert.Same(Jumper(g), g.Orbit.TargetLookAt);
        Assert.True(Driver(g).Enabled);
        foreach (string name in ProvingGround.VehicleNames)
        {
            Assert.False(g.Car(name).Enabled, name);
        }
        // The panel belongs to the drive-train vehicles: none is drawn for the red tractor.
        Assert.DoesNotContain("AXLE 1", g.Panel.Drawn);
    }

    [Fact]
    public void Driving_over_the_ramp_switches_the_airborne_view_on_in_the_air_and_off_after_landing()
    {
        using var g = new ProvingGround();
        DriveJumper(g);
        SceneObject air = g.Game.Obj("AirCamera");
        var check = Jumper(g).Get<CheckWheel>()!;
        Driver(g).ExternalInput = new VehicleInput { Throttle = 1f };
        Assert.False(air.ActiveSelf);
        g.Game.Until(() => air.ActiveSelf, 25, "the airborne view");
        Assert.False(check.isGroundedLF || check.isGroundedRF);
        Assert.True(Jumper(g).Placement.Position.Y > 1f);
        // The side view is the one drawn while it is on; the orbit camera and its switching stay as they were.
        Assert.Same(air.Get<Camera>(), Camera.Main(g.Runtime));
        Assert.Same(Jumper(g), g.Orbit.TargetLookAt);
        g.Game.Until(() => !air.ActiveSelf, 5, "the airborne view to go off after landing");
        Assert.True(check.isGroundedLF && check.isGroundedRF);
        // Landed beyond the ramp's lip, still driven, and the orbit camera draws again.
        Assert.True(Jumper(g).Placement.Position.Z < -34f, $"z {Jumper(g).Placement.Position.Z}");
        Assert.True(Driver(g).Enabled);
        Assert.Same(g.Game.Comp<Camera>("Main Camera"), Camera.Main(g.Runtime));
    }

    [Fact]
    public void The_slider_steers_the_front_wheels_and_turns_the_tractor_then_springs_back_when_let_go()
    {
        using var g = new ProvingGround();
        DriveJumper(g);
        var slider = g.Game.Comp<Slider>("Hud/Steer/Slider");
        var spring = g.Game.Comp<TractorUpDown>("Hud/Steer/Slider");
        WheelCollider fl = g.Game.Comp<WheelCollider>("Jumper/WheelColliders/FL");
        Driver(g).ExternalInput = new VehicleInput { Throttle = 0.6f };
        g.Game.RealSeconds(1.5);
        slider.Value = -25f;
        g.Game.RealSeconds(1.5);
        Assert.Equal(-25f, fl.SteerAngle);
        Assert.Equal(-25f, g.Game.Comp<WheelCollider>("Jumper/WheelColliders/FR").SteerAngle);
        // Negative steering turns left: the tractor's heading swung round to the west (-X).
        Vector3 forward = Jumper(g).Placement.Forward;
        Assert.True(forward.X < -0.3f, $"forward {forward}");
        // The front wheel models show the same turn relative to the tractor.
        float modelYaw = Angles.Delta(0f, g.Game.Obj("Jumper/Model/WheelFL").Placement.LocalEulerAngles.Y);
        Assert.Equal(25f, modelYaw, 1f);
        spring.DecIncSlider();
        g.Game.RealSeconds(0.6);
        Assert.Equal(0f, slider.Value);
        g.Game.Frames(2);
        Assert.Equal(0f, fl.SteerAngle);
    }

    [Fact]
    public void The_keys_move_the_slider_and_letting_go_walks_it_back()
    {
        using var g = new ProvingGround();
        var slider = g.Game.Comp<Slider>("Hud/Steer/Slider");
        g.Input.SetKey(Key.D, true);
        g.Game.RealSeconds(0.5);
        Assert.True(slider.Value > 25f, $"value {slider.Value}");
        g.Input.SetKey(Key.D, false);
        g.Game.RealSeconds(1);
        Assert.True(slider.Value <= 0f && slider.Value > -5f, $"value {slider.Value}");
    }
}
