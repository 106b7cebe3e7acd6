/*
 * Plays the Ramp scene of the whole game on a headless host and checks the jump view and the
 * steering from the outside. Each test opens its own host, finds objects by path, acts through the
 * driver's input, the slider or a key, and steps frames before it asserts. Where the simulation
 * decides the outcome, as with position and heading, the checks are bounds and not exact values.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>The jump scene, headless, through the real physics: the tractor steered by its slider, the view over the ramp.</summary>
public sealed class RampSceneTests
{
    private static TestHost Open()
    {
        TestHost g = TestHost.Game();
        g.LoadScene("Ramp");
        g.Frames(2);
        return g;
    }

    [Fact]
    public void Driving_over_the_ramp_switches_the_airborne_view_on_in_the_air_and_off_after_landing()
    {
        using TestHost g = Open();
        SceneObject air = g.Runtime.FindPath("AirCamera")!;
        var check = g.Runtime.FindPath("Jumper")!.Get<CheckWheel>()!;
        var driver = g.Runtime.FindPath("Jumper")!.Get<VehicleDriver>()!;
        driver.ExternalInput = new VehicleInput { Throttle = 1f };
        Assert.False(air.ActiveSelf);
        // Past 20 game seconds this throws and names the view, so a tractor that stays on the
        // ground fails the test instead of hanging it.
        g.Until(() => air.ActiveSelf, 20, "the airborne view");
        Assert.False(check.isGroundedLF || check.isGroundedRF);
        Assert.True(g.Runtime.FindPath("Jumper")!.Placement.Position.Y > 1f);
        g.Until(() => !air.ActiveSelf, 5, "the airborne view to go off after landing");
        Assert.True(check.isGroundedLF && check.isGroundedRF);
        Assert.True(g.Runtime.FindPath("Jumper")!.Placement.Position.Z < -45f);
    }

    [Fact]
    public void The_slider_steers_the_front_wheels_and_turns_the_tractor_then_springs_back_when_let_go()
    {
        using TestHost g = Open();
        var slider = g.Runtime.FindPath("Canvas/Steer/Slider")!.Get<Slider>()!;
        var spring = g.Runtime.FindPath("Canvas/Steer/Slider")!.Get<TractorUpDown>()!;
        var driver = g.Runtime.FindPath("Jumper")!.Get<VehicleDriver>()!;
        WheelCollider fl = g.Runtime.FindPath("Jumper/WheelColliders/FL")!.Get<WheelCollider>()!;
        driver.ExternalInput = new VehicleInput { Throttle = 0.6f };
        // The tractor has to be rolling first, since steered wheels swing its heading only while
        // it travels.
        g.RealSeconds(1.5);
        slider.Value = -25f;
        g.RealSeconds(1.5);
        Assert.Equal(-25f, fl.SteerAngle);
        Assert.Equal(-25f, g.Runtime.FindPath("Jumper/WheelColliders/FR")!.Get<WheelCollider>()!.SteerAngle);
        // Negative steering turns left: the tractor's heading swung round to the west (-X).
        Vector3 forward = g.Runtime.FindPath("Jumper")!.Placement.Forward;
        Assert.True(forward.X < -0.3f, $"forward {forward}");
        // The front wheel models show the same turn relative to the tractor.
        float modelYaw = Angles.Delta(0f, g.Runtime.FindPath("Jumper/Model/WheelFL")!.Placement.LocalEulerAngles.Y);
        Assert.Equal(25f, modelYaw, 1f);
        // The value was set in code, with no pointer to let go, so the walk is started by hand. It
        // goes from -25 to -20 at once, then five every tenth of a second, and reaches 0 after 0.4
        // s.
        spring.DecIncSlider();
        g.RealSeconds(0.6);
        Assert.Equal(0f, slider.Value);
        g.Frames(2);
        Assert.Equal(0f, fl.SteerAngle);
    }

    [Fact]
    public void The_keys_move_the_slider_and_letting_go_walks_it_back()
    {
        using TestHost g = Open();
        var slider = g.Runtime.FindPath("Canvas/Steer/Slider")!.Get<Slider>()!;
        g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.D, true);
        g.RealSeconds(0.5);
        Assert.True(slider.Value > 25f, $"value {slider.Value}");
        g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.D, false);
        g.RealSeconds(1);
        // The walk takes off five until the value is zero or less, so it ends less than five below
        // zero: 27 would go 22, 17, 12, 7, 2, -3.
        Assert.True(slider.Value <= 0f && slider.Value > -5f, $"value {slider.Value}");
    }
}
