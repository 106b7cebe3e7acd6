/*
 * Builds one Jitter sphere from a radius and offset under the world scale, and derives its reach
 * and shape key from those same values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // A sphere cannot stretch, so the largest axis counts, sign dropped: scale (1, -3, 2)
        // turns radius 0.5 into 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(Offset(new SphereShape(MathF.Max(0.001f, Radius * s)), Center * scale, Quaternion.Identity));
    }

    internal override (string Field, float Reach) ReachAt(Vector3 scale) =>
        (nameof(Radius), CenterReach(scale) + MathF.Abs(Radius) * MaxPart(Vector3.Abs(scale)));

    /// <summary>
    /// The unused slots stay zero, so only the radius tells sizes apart.
    /// </summary>
    internal override ShapeKey? KeyAt(Vector3 scale) => new ShapeKey(scale, Center, new Vector4(Radius, 0f, 0f, 0f));

    private protected override (string Field, string Problem)? FirstBadSize() =>
        SceneNumbers.Positive(Radius) is { } r ? (nameof(Radius), r) : null;
}
