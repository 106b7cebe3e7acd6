using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Vehicle;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// Switching vehicles in the real proving ground, by right-clicking the other vehicle: the one left behind, though
/// its throttle key is still held, is left with its throttle released and its brakes held, and stands where it came to
/// rest; switched back, it drives again.
/// </summary>
public sealed class VehicleSwitchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Pickup", "Truck")]
    [InlineData("Tractor", "Runabout")]
    [InlineData("Jumper", "Pickup")]
    public void The_vehicle_left_behind_at_full_throttle_stops_and_stays_put(string left, string next)
    {
        using var g = new ProvingGround();
        g.Watch(left);
        g.PlaceAt(left, "Straight");
        // The next vehicle waits down the braking lane, ahead and to the right, where the camera sees it.
        VehiclePlacement.MoveTo(g.Vehicle(next), g.Game.Obj("Marks/Braking").Placement.Position + new Vector3(0f, 0f, -70f));
        g.Game.Frames(60);

        g.Throttle(1f);
        g.Game.GameSeconds(4);
        float leftAt = g.ForwardSpeed(left);
        Assert.True(leftAt > 20f / 3.6f, $"{left} reached only {leftAt * 3.6f:0} km/h");

        // Right-click the other vehicle, the throttle key still held down (it drives the next one now).
        Camera cam = g.Game.Comp<Camera>("Main Camera");
        SceneObject nextVehicle = g.Vehicle(next);
        Vector2? onScreen = ProvingGroundTests.ScreenPoint(cam, nextVehicle.Placement.TransformPoint(new Vector3(0f, 1f, 0f)), g.Input.ScreenSize);
        Assert.NotNull(onScreen);
        g.Input.PointerPosition = onScreen.Value;
        g.Input.SetMouseButton(1, true);
        g.Game.Frames(1);
        g.Input.SetMouseButton(1, false);
        g.Game.Frames(1);
        Assert.Same(nextVehicle, g.Orbit.TargetLookAt);

        // It pulls up under its brakes, then stands.
        SceneObject v = g.Vehicle(left);
        RigidBody body = v.Get<RigidBody>()!;
        g.Game.GameSeconds(5);
        Vector3 rest = v.Placement.Position;
        float farthest = 0f;
        float fastest = 0f;
        double until = g.Runtime.Time.Now + 30;
        while (g.Runtime.Time.Now < until)
        {
            g.Game.Frames(1);
            farthest = MathF.Max(farthest, Vector3.Distance(rest, v.Placement.Position));
            // The body's own speed: a switched-off drive-train no longer measures it.
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        output.WriteLine($"{left} left at {leftAt * 3.6f:0.0} km/h: stood, then moved at most {farthest:0.000} m in 30 s (at most {fastest * 3.6f:0.00} km/h) while {next} drove off");
        Assert.True(farthest < 1f, $"{left} moved {farthest:0.00} m after it was left");
        Assert.True(fastest < 1f / 3.6f);
        var wheels = new List<WheelCollider>();
        v.GetAllInChildren(wheels);
        foreach (WheelCollider w in wheels)
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.True(w.BrakeTorque > 0f, $"{w.Object.Name} of {left} is not braked");
        }
        // The next vehicle drove off with the throttle that was held.
        Assert.True(Vector3.Distance(nextVehicle.Placement.Position, g.Game.Obj("Marks/Braking").Placement.Position) > 80f);

        // Switched back, it drives on the keys again.
        g.Orbit.TargetLookAt = v;
        g.Game.GameSeconds(4);
        Assert.True(g.ForwardSpeed(left) > 15f / 3.6f, $"{left} did not drive again ({g.ForwardSpeed(left) * 3.6f:0} km/h)");
        g.Throttle(0f);
    }
}
