using System.Numerics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The mission tractors keep their narrowing steering lock, which holds them under their tipping limit: in the real
/// level scene, at top speed with the wheel held at full lock, the tractor turns hard and stays on its wheels.
/// </summary>
public sealed class MissionTractorRollTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 1)]
    public void At_top_speed_with_full_lock_the_mission_tractor_stays_on_its_wheels(int level, int carNo)
    {
        using TestHost g = TestHost.Level();
        g.Play(level, carNo);
        var pilot = new Autopilot(g.Runtime) { Cruise = 60f, HoldSpeed = true };
        LevelController c = pilot.Controller;
        VehicleDriver driver = c.Object.Get<VehicleDriver>()!;
        g.Until(() =>
        {
            pilot.Steer();
            return driver.SpeedKmh >= driver.TopSpeed - 1f;
        }, 45, "top speed");
        float at = driver.SpeedKmh;
        pilot.HeldSteer = 1f;
        float lowestUp = 1f;
        float turned = 0f;
        Vector3 heading = c.Placement.Forward;
        double end = g.Runtime.Time.Now + 3;
        while (g.Runtime.Time.Now < end)
        {
            pilot.Steer();
            g.Frames(1);
            lowestUp = MathF.Min(lowestUp, c.Placement.Up.Y);
        }
        Vector3 now = c.Placement.Forward;
        turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading with { Y = 0 }), Vector3.Normalize(now with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI;
        output.WriteLine($"level {level} tractor {carNo}: full lock at {at:0.0} km/h for 3 s: turned {turned:0} degrees, lowest up {lowestUp:0.00}, lock {driver.LockAt(at):0.0} degrees");
        Assert.True(lowestUp > 0.85f, $"the tractor heeled over (up {lowestUp:0.00})");
        Assert.True(turned > 45f, $"it turned only {turned:0} degrees");
    }
}
