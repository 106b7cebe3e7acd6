/*
 * Gives the base collider a box: the Jitter shape, its reach, its key and its size check all come
 * from Size, with Center and the scale where they matter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, in the object's own space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Abs(Size * scale);
        // Keeps each side at least 0.001 thick, so Size (2, 0, 1) at unit scale builds 2 x 0.001 x
        // 1.
        s = Vector3.Max(s, new Vector3(0.001f));
        into.Add(Offset(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity));
    }

    /// <summary>
    /// Center.X 1 with Size.X 4 reaches 1 + 2 = 3 at unit scale.
    /// </summary>
    internal override (string Field, float Reach) ReachAt(Vector3 scale) =>
        (nameof(Size), MaxPart(Vector3.Abs(Center * scale) + Vector3.Abs(Size * scale) * 0.5f));

    internal override ShapeKey? KeyAt(Vector3 scale) => new ShapeKey(scale, Center, new Vector4(Size, 0f));

    private protected override (string Field, string Problem)? FirstBadSize() =>
        (SceneNumbers.Positive(Size.X) ?? SceneNumbers.Positive(Size.Y) ?? SceneNumbers.Positive(Size.Z)) is { } p
            ? (nameof(Size), p)
            : null;
}
