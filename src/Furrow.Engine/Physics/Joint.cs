using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace Furrow.Engine.Physics;

/// <summary>
/// Ties the body of this object to <see cref="ConnectedBody"/> (or to the world when none is given) at
/// <see cref="Anchor"/>, a point in this object's own space. The joint takes the bodies' poses at the moment it is
/// made as its rest pose.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody;

    /// <summary>The joint's point in this object's own space.</summary>
    public Vector3 Anchor;

    private PhysicsWorld? _world;
    private readonly List<Constraint> _constraints = [];
    private Jitter2.Dynamics.Constraints.Joint? _jitterJoint;
    private Vector3 _localOnOwn;
    private Vector3 _localOnOther;
    private PhysicsEntry? _own;
    private PhysicsEntry? _other;

    /// <summary>True while the joint holds in the physics world.</summary>
    public bool IsConnected => _own is not null;

    /// <summary>How far apart the joint's point is on the two bodies now, metres (0 for a perfect joint).</summary>
    public float Gap
    {
        get
        {
            if (_own is null)
            {
                return 0f;
            }
            Vector3 a = WorldPoint(_own, _localOnOwn);
            Vector3 b = _other is null ? _localOnOther : WorldPoint(_other, _localOnOther);
            return Vector3.Distance(a, b);
        }
    }

    private static Vector3 WorldPoint(PhysicsEntry e, Vector3 local) =>
        (Vector3)e.Jitter.Position + Vector3.Transform(local, (Quaternion)e.Jitter.Orientation);

    protected internal override void OnEnabled()
    {
        _world = PhysicsWorld.Install(Runtime);
        _world.AddJoint(this);
    }

    protected internal override void OnDisabled() => _world?.RemoveJoint(this);

    protected internal override void OnDestroyed() => _world?.RemoveJoint(this);

    /// <summary>Makes the Jitter constraints between the two bodies, anchored at a world point.</summary>
    internal abstract void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 anchor,
        Quaternion ownRotation, List<Constraint> constraints, out Jitter2.Dynamics.Constraints.Joint? joint);

    internal void Rebuild(Jitter2.World world, bool live)
    {
        TearDown(world);
        if (!live)
        {
            return;
        }
        RigidBody? own = PhysicsWorld.BodyOf(Object);
        if (own?.Entry is not { } ownEntry)
        {
            return;
        }
        PhysicsEntry? otherEntry = null;
        if (ConnectedBody is not null)
        {
            if (ConnectedBody.Entry is not { } oe || oe == ownEntry)
            {
                return;
            }
            otherEntry = oe;
        }
        Vector3 anchor = Placement.TransformPoint(Anchor);
        Jitter2.Dynamics.RigidBody other = otherEntry?.Jitter ?? world.NullBody;
        Build(world, ownEntry.Jitter, other, anchor, Placement.Rotation, _constraints, out _jitterJoint);
        _own = ownEntry;
        _other = otherEntry;
        _localOnOwn = Vector3.Transform(anchor - (Vector3)ownEntry.Jitter.Position, Quaternion.Inverse(ownEntry.Jitter.Orientation));
        _localOnOther = otherEntry is null
            ? anchor
            : Vector3.Transform(anchor - (Vector3)otherEntry.Jitter.Position, Quaternion.Inverse(otherEntry.Jitter.Orientation));
    }

    internal void TearDown(Jitter2.World world)
    {
        if (_jitterJoint is not null)
        {
            bool valid = true;
            foreach (Constraint c in _jitterJoint.Constraints)
            {
                valid &= c.IsValid;
            }
            if (valid)
            {
                _jitterJoint.Remove();
            }
            _jitterJoint = null;
        }
        for (int i = 0; i < _constraints.Count; i++)
        {
            if (_constraints[i].IsValid)
            {
                world.Remove(_constraints[i]);
            }
        }
        _constraints.Clear();
        _own = null;
        _other = null;
    }
}
