using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Furrow.Engine.Physics;

/// <summary>Welds the two bodies together in the pose they had when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 anchor,
        Quaternion ownRotation, List<Constraint> constraints, out Jitter2.Dynamics.Constraints.Joint? joint) =>
        joint = new WeldJoint(world, own, other, anchor);
}
