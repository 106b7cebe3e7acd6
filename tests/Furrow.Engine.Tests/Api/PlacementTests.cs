/*
 * Checks the angle conversions and how world and local placements relate, against values that can
 * be worked out by hand. The angle tests call the static conversions directly, while the placement
 * tests each create and dispose an engine host of their own. Positions are compared by distance,
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Api;

public class PlacementTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 15, 330)]
    [InlineData(45, 270, 0)]
    [InlineData(300, 100, 200)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Vector3 e = Angles.FromRotation(Angles.ToRotation(x, y, z));
        Quaternion a = Angles.ToRotation(x, y, z);
        Quaternion b = Angles.ToRotation(e);
        // Compares rotations instead of angles, since different Euler triples can describe the
        // same turn. A quaternion and its negative are also the same rotation, hence the absolute
        // value; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{e}");
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        Vector3 e = Angles.FromRotation(Angles.ToRotation(0, 0, -30));
        // -30 + 360 = 330, compared to three decimal places.
        Assert.Equal(330f, e.Z, 3);
    }

    [Fact]
    public void World_and_local_placements_follow_the_parent()
    {
        using var t = TestHost.Engine();
        var parent = t.Runtime.CreateObject("P");
        var child = t.Runtime.CreateObject("C", parent);
        parent.Placement.Position = new Vector3(10, 0, 0);
        parent.Placement.Rotation = Angles.ToRotation(0, 90, 0);
        child.Placement.LocalPosition = new Vector3(0, 0, -2);
        // Forward is -Z; a quarter turn about +Y swings -Z onto -X.
        AssertNear(new Vector3(8, 0, 0), child.Placement.Position);
        // The world offset from the parent is (0, 5, 0). It lies along the parent's turn axis, so
        // the quarter turn leaves it unchanged in local space.
        child.Placement.Position = new Vector3(10, 5, 0);
        AssertNear(new Vector3(0, 5, 0), child.Placement.LocalPosition);
        // Detaching must keep the world position; keeping the local one would put the child at (0,
        // 5, 0).
        child.SetParent(null);
        AssertNear(new Vector3(10, 5, 0), child.Placement.Position);
    }

    [Fact]
    public void Look_at_turns_forward_onto_the_target_and_rotate_around_swings_the_position()
    {
        using var t = TestHost.Engine();
        var o = t.Runtime.CreateObject("O");
        o.Placement.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, o.Placement.Forward);
        o.Placement.Position = new Vector3(2, 0, 0);
        // A quarter turn about +Y carries +X onto -Z, so (2, 0, 0) lands on (0, 0, -2).
        o.Placement.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertNear(new Vector3(0, 0, -2), o.Placement.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
