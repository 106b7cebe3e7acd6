using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>The farm has an edge a tractor cannot leave: driven flat out in any direction it stays on the farm.</summary>
public sealed class WorldEdgeTests(ITestOutputHelper output)
{
    /// <summary>Half the farm's width: the ground ends here.</summary>
    private const float Edge = 210f;

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(-1, -1, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(-1, 1, 1)]
    public void Driving_flat_out_towards_the_edge_stays_on_the_farm(int dx, int dz, int carNo)
    {
        using var g = TestHost.Level();
        g.Play(0, carNo);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        c.LevelTime = 1000;
        Vector3 dir = Vector3.Normalize(new Vector3(dx, 0, dz));
        // From open ground well inside the farm, flat out at a point far beyond its edge.
        // (Straight runs keep 70 m to one side of the farmyard's axis, clear of the fields' fences.)
        Vector3 side = dx != 0 && dz != 0 ? Vector3.Zero : new Vector3(dz, 0, dx) * -70f;
        Vector3 from = dir * (dx != 0 && dz != 0 ? 180f : 140f) + side + new Vector3(0, 1f, 0);
        c.Placement.Position = from;
        c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-dir.X, -dir.Z));
        var pilot = new Autopilot(g.Runtime) { Override = from + dir * 3000f, Cruise = 200f };
        float furthest = 0f;
        for (int k = 0; k < 60 * 40; k++)
        {
            pilot.Steer();
            g.Frames(1);
            Vector3 p = c.Placement.Position;
            furthest = MathF.Max(furthest, Vector3.Dot(p - side, dir));
            Assert.True(MathF.Abs(p.X) < Edge - 3f && MathF.Abs(p.Z) < Edge - 3f && p.Y > -4f, $"left the farm at {p} after {k / 60f:0.0} s");
        }
        // It did reach the edge (it was not held up on the way), and it is still on its wheels or near them.
        float reach = dx != 0 && dz != 0 ? 170f * 1.41f : 170f;
        output.WriteLine($"towards {dir}: {furthest:0} m out at most, stopped at {c.Placement.Position}");
        Assert.True(furthest > reach, $"got only {furthest:0} m out towards {dir}, stopped at {c.Placement.Position}");
        Assert.False(g.Obj("Canvas/LosePanel").ActiveSelf);
        Assert.NotNull(c.Get<RigidBody>());
    }
}
