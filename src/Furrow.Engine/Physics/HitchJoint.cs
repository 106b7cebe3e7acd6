using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// A tow hitch: a ball socket whose towed body may swing at most <see cref="ConeAngle"/> degrees away from
/// <see cref="Axis"/> (in this object's space; by default straight back, +Z). With <see cref="Universal"/> the towed
/// body cannot roll about the tow bar either (a drawbar with a universal joint).
/// </summary>
public sealed class HitchJoint : Joint
{
    public float ConeAngle = 60f;

    public Vector3 Axis = Vector3.UnitZ;

    public bool Universal;

    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 anchor,
        Quaternion ownRotation, List<Constraint> constraints, out Jitter2.Dynamics.Constraints.Joint? joint)
    {
        Vector3 axis = Vector3.Normalize(Vector3.Transform(Axis.LengthSquared() > 0f ? Axis : Vector3.UnitZ, ownRotation));
        if (Universal)
        {
            // The two cross axes of the universal joint are at right angles to the tow bar.
            Vector3 side = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, ownRotation));
            Vector3 upAxis = Vector3.Normalize(Vector3.Cross(axis, side));
            joint = new UniversalJoint(world, own, other, anchor, side, upAxis, JointDrive.None);
        }
        else
        {
            joint = null;
            BallSocket socket = world.CreateConstraint<BallSocket>(own, other);
            socket.Initialize(anchor);
            constraints.Add(socket);
        }
        ConeLimit cone = world.CreateConstraint<ConeLimit>(own, other);
        cone.Initialize((JVector)axis, AngularLimit.FromDegree(0f, Math.Clamp(ConeAngle, 1f, 179f)));
        constraints.Add(cone);
    }
}
