/*
 * Describes a capsule to the base collider, with AxisFrame splitting the scale into a factor along
 * Direction and one across it for both the shape and its reach.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public int Direction = 1;

    internal override void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        (float along, float across, Quaternion turn) = AxisFrame.Of(Direction, scale);
        float r = MathF.Max(0.001f, Radius * across);
        // Jitter's length leaves out the caps, so the defaults give 2 - 2 * 0.5 = 1; a height
        // below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, Height * along - 2f * r);
        into.Add(Offset(new CapsuleShape(r, length), Center * scale, turn));
    }

    internal override (string Field, float Reach) ReachAt(Vector3 scale)
    {
        (float along, float across, _) = AxisFrame.Of(Direction, scale);
        // The radius wins when the capsule is shorter than its diameter, matching the sphere built
        // then.
        return (nameof(Height), CenterReach(scale) + MathF.Max(MathF.Abs(Height) * along * 0.5f, MathF.Abs(Radius) * across));
    }

    internal override ShapeKey? KeyAt(Vector3 scale) => new ShapeKey(scale, Center, new Vector4(Radius, Height, Direction, 0f));

    private protected override (string Field, string Problem)? FirstBadSize() =>
        SceneNumbers.Positive(Radius) is { } r ? (nameof(Radius), r)
        : SceneNumbers.Positive(Height) is { } h ? (nameof(Height), h)
        : null;
}
