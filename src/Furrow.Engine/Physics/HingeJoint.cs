/*
 * Builds a Jitter hinge at the anchor from an axis and optional limits, handing it back through
 * joint and leaving constraints untouched.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Furrow.Engine.Physics;

/// <summary>A hinge about <see cref="Axis"/> (this object's space), optionally limited to <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees.</summary>
public sealed class HingeJoint : Joint
{
    public Vector3 Axis = Vector3.UnitX;

    public bool UseLimits;

    public float MinAngle = -45f;

    public float MaxAngle = 45f;

    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 anchor,
        Quaternion ownRotation, List<Constraint> constraints, out Jitter2.Dynamics.Constraints.Joint? joint)
    {
        // A zero axis cannot be normalised, so X stands in for it before the turn into world
        // space.
        Vector3 axis = Vector3.Normalize(Vector3.Transform(Axis.LengthSquared() > 0f ? Axis : Vector3.UnitX, ownRotation));
        // Swapped limits are put in order: 30 and -10 give -10 to 30.
        AngularLimit limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)) : AngularLimit.Full;
        joint = new Jitter2.Dynamics.Constraints.HingeJoint(world, own, other, anchor, axis, limit, JointDrive.None);
    }
}
