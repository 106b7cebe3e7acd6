using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Put back while driving flat out (Backspace, the real key), the tractor arrives at its start at rest: it does not
/// carry its speed into the place it is put.
/// </summary>
public sealed class RecoverAtSpeedTests
{
    [Fact]
    public void A_tractor_put_back_at_speed_arrives_standing_still()
    {
        using var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(0, 0);
        var pilot = new Autopilot(g.Runtime);
        LevelController c = pilot.Controller;
        var driver = c.Get<VehicleDriver>()!;
        RigidBody body = c.Get<RigidBody>()!;
        g.Until(() =>
        {
            pilot.Steer();
            return driver.SpeedKmh > 20f;
        }, 20, "the tractor at speed");
        Vector3 start = c.PlayerStartingPoint[0]!.Position;

        g.Tap(Key.Backspace);

        Assert.Equal(1, c.Recoveries);
        Assert.True(body.Velocity.Length() < 0.5f, $"moving at {body.Velocity} after the recovery");
        g.GameSeconds(0.5);
        Vector3 at = c.Placement.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) < 1f, $"rolled on to {at} from the start {start}");
    }
}
