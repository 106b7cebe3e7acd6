using System.Numerics;
using Furrow.Engine.Tests.Behavior.Vehicles;

namespace Furrow.Engine.Tests.Regression.Vehicles;

/// <summary>The game's tractor driven flat out into a barn's wall: it stops there and reverses out, never stuck.</summary>
public sealed class WallTests
{
    [Fact]
    public void A_tractor_driven_into_a_wall_stops_at_it_and_reverses_out()
    {
        const string wall = """
            { "name": "BarnWall", "position": [0, 3, -30], "components": [ { "type": "BoxCollider", "Size": [24, 6, 0.8] } ] },
            """;
        using var f = new DriveFixture(wall);
        f.Input.Throttle = 1f;
        f.Run(8f);
        Vector3 atWall = f.Tractor.Placement.Position;
        // Stopped in front of the wall, not through it, still upright.
        Assert.InRange(atWall.Z, -29.6f, -20f);
        Assert.True(MathF.Abs(f.Driver.SpeedKmh) < 3f, $"still going {f.Driver.SpeedKmh:0.0} km/h into the wall");
        Assert.True(f.Tractor.Placement.Up.Y > 0.9f);
        f.Input.Throttle = -1f;
        f.Run(4f);
        Assert.True(f.Tractor.Placement.Position.Z > atWall.Z + 4f, $"reversed only to {f.Tractor.Placement.Position.Z:0.0} from {atWall.Z:0.0}");
    }
}
