using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

// Building Jitter bodies from the scene's bodies and colliders. Changes are collected and applied before the next
// step (or query), so that components may come and go in any order, also inside events.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEntry> _entries = [];

    /// <summary>The entries with wheels, in the order of <see cref="_entries"/> (the wheel passes of every sub-step walk only these).</summary>
    private readonly List<PhysicsEntry> _wheeled = [];

    // The entries of bodies (dynamic or kinematic, as they are now), without the many static colliders: what the
    // placements are pulled from after a step and where kinematic overlaps are looked for.
    private readonly List<PhysicsEntry> _bodied = [];
    private readonly HashSet<Collider> _changedColliders = [];
    private readonly HashSet<RigidBody> _changedBodies = [];
    private readonly HashSet<Joint> _changedJoints = [];
    private readonly List<WheelCollider> _changedWheels = [];
    private readonly List<Joint> _joints = [];
    private readonly List<TerrainCollider> _terrains = [];
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = [];
    private readonly Dictionary<ulong, Collider> _shapeIds = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private readonly List<Collider> _scratchColliders = [];
    // Static colliders that are switched off (their object inactive), each with its Jitter body and shapes kept out of
    // the world: a checkpoint or a level's props that appear in play take them back instead of building new ones.
    // Colliders that come into the scene switched off are built into here with the load.
    private readonly Dictionary<Collider, PhysicsEntry> _kept = [];
    private readonly List<Collider> _switchedOff = [];
    private bool _dirty;
    private bool _rebuiltAny;

    /// <summary>The number of Jitter bodies in the world (the static colliders' holders included).</summary>
    public int BodyCount => _entries.Count;

    internal void ColliderChanged(Collider c)
    {
        _changedColliders.Add(c);
        _dirty = true;
    }

    internal void BodyChanged(RigidBody b)
    {
        _changedBodies.Add(b);
        _dirty = true;
    }

    internal void JointChanged(Joint j)
    {
        _changedJoints.Add(j);
        _dirty = true;
    }

    internal void WheelChanged(WheelCollider w)
    {
        if (!_changedWheels.Contains(w))
        {
            _changedWheels.Add(w);
        }
        _dirty = true;
    }

    /// <summary>Applies the collected changes: bodies rebuilt, static colliders made or removed, joints rebuilt.</summary>
    internal void Sync()
    {
        // Rebuilding can leave more to do (a removed body's colliders turn static); a few passes settle it.
        if (!_dirty)
        {
            return;
        }
        DropGoneKept();
        PrepareSwitchedOff();
        for (int pass = 0; pass < 4 && _dirty; pass++)
        {
            SyncOnce();
        }
        // New shapes get their world bounds now, so that a ray cast before the next step already sees them.
        _world.DynamicTree.Update(false, 0f);
        // A new static's shapes then leave the broadphase's moving set at once: Jitter would only put the body to rest
        // during the next step, after that step had recomputed the bounds of every one of its shapes again (the
        // ~33 000 terrain triangles of a level: the first frame in play after a load took 40 ms).
        for (int i = 0; i < _newStatics.Count; i++)
        {
            JBody body = _newStatics[i];
            if (!body.IsValid)
            {
                // Removed again before this sync.
                continue;
            }
            foreach (RigidBodyShape shape in body.Shapes)
            {
                if (_world.DynamicTree.IsActive(shape))
                {
                    _world.DynamicTree.DeactivateProxy(shape);
                }
            }
        }
        _newStatics.Clear();
    }

    /// <summary>Static bodies made since the last <see cref="Sync"/>, whose shapes are taken out of the moving set there.</summary>
    private readonly List<JBody> _newStatics = [];

    private void SyncOnce()
    {
        _dirty = false;
        foreach (Collider c in _changedColliders)
        {
            RigidBody? owner = BodyOf(c.Object);
            if (owner is not null)
            {
                _changedBodies.Add(owner);
            }
            if (c.Entry is { Body: null } staticEntry)
            {
                if (staticEntry.Key is null || c.IsDestroyed || c.Object.IsDestroyed)
                {
                    RemoveEntry(staticEntry);
                }
                else
                {
                    Keep(staticEntry, c);
                }
            }
            else if (c.Entry is { Body: { } b } && b != owner)
            {
                _changedBodies.Add(b);
            }
            if (c is TerrainCollider t)
            {
                _terrains.Remove(t);
            }
            if (owner is null && IsLive(c))
            {
                AddStatic(c);
            }
            else if (owner is not null || c.IsDestroyed || c.Object.IsDestroyed)
            {
                DropKept(c);
            }
            if (c is TerrainCollider tc && IsLive(c))
            {
                _terrains.Add(tc);
            }
        }
        _changedColliders.Clear();
        foreach (RigidBody b in _changedBodies)
        {
            RebuildBody(b);
        }
        _changedBodies.Clear();
        for (int i = 0; i < _changedWheels.Count; i++)
        {
            AttachWheel(_changedWheels[i]);
        }
        _changedWheels.Clear();
        if (_rebuiltAny)
        {
            // A rebuilt body has lost its constraints with its Jitter body.
            for (int i = 0; i < _joints.Count; i++)
            {
                _changedJoints.Add(_joints[i]);
            }
            _rebuiltAny = false;
        }
        foreach (Joint j in _changedJoints)
        {
            j.Rebuild(_world, IsLive(j) && _joints.Contains(j));
        }
        _changedJoints.Clear();
        // Wheels only change here (a wheel taken away outside leaves its entry with fewer, which the loops allow),
        // and so do the entries with bodies, in the entries' order.
        _wheeled.Clear();
        _bodied.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Wheels.Count > 0)
            {
                _wheeled.Add(_entries[i]);
            }
            if (_entries[i].Body is not null)
            {
                _bodied.Add(_entries[i]);
            }
        }
    }

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
        }
        JointChanged(j);
    }

    internal void RemoveJoint(Joint j)
    {
        _joints.Remove(j);
        JointChanged(j);
    }

    private static bool IsLive(Component c) => c.IsLive && !c.IsDestroyed && c.Object.ActiveInTree && !c.Object.IsDestroyed;

    /// <summary>The live body an object belongs to: its own or the nearest one above it.</summary>
    internal static RigidBody? BodyOf(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            IReadOnlyList<Component> list = p.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && IsLive(rb))
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private JBody CreateJitterBody() => _world.CreateRigidBody();

    /// <summary>
    /// How long a dynamic or kinematic body must lie still before Jitter may put it to sleep: far longer than any
    /// session, so that only the static colliders ever rest. (Jitter keeps the time as float seconds;
    /// TimeSpan.MaxValue does not survive the round trip.)
    /// </summary>
    internal static readonly TimeSpan KeepAwake = TimeSpan.FromDays(10_000);

    private void RemoveEntry(PhysicsEntry e)
    {
        if (e.Removed)
        {
            return;
        }
        e.Removed = true;
        Detach(e);
        for (int i = 0; i < e.Wheels.Count; i++)
        {
            if (e.Wheels[i].Entry == e)
            {
                e.Wheels[i].Entry = null;
                WheelChanged(e.Wheels[i]);
            }
        }
        e.Wheels.Clear();
        if (e.Body is not null && e.Body.Entry == e)
        {
            e.Body.CaptureVelocity();
            e.Body.Entry = null;
        }
        // Joints on this body lose their constraints with it; they are rebuilt in this sync. A static collider's
        // holder carries no joint (joints join bodies, or a body and the world), so the others keep theirs.
        if (e.Body is not null)
        {
            _rebuiltAny = true;
            for (int i = 0; i < _joints.Count; i++)
            {
                _joints[i].TearDown(_world);
            }
        }
        _world.Remove(e.Jitter);
        // Overlaps of a removed entry are simply not seen again, and its leave events follow.
        _entries.Remove(e);
        _groupsStale = true;
    }

    private void RebuildBody(RigidBody b)
    {
        if (b.Entry is { } old)
        {
            RemoveEntry(old);
        }
        if (!IsLive(b))
        {
            // Its colliders become static ones (or join a body further up).
            _scratchColliders.Clear();
            b.Object.GetAllInChildren(_scratchColliders);
            for (int i = 0; i < _scratchColliders.Count; i++)
            {
                _changedColliders.Add(_scratchColliders[i]);
            }
            _dirty |= _scratchColliders.Count > 0;
            return;
        }
        Placement p = b.Object.Placement;
        Quaternion rot = p.Rotation;
        Vector3 scale = p.WorldScale;
        JBody jb = CreateJitterBody();
        var e = new PhysicsEntry(b.Object, b, jb) { LocalCenter = b.CenterOfMass * scale };
        jb.Position = p.Position + Vector3.Transform(e.LocalCenter, rot);
        jb.Orientation = rot;
        _scratchColliders.Clear();
        CollectColliders(b.Object, b, _scratchColliders);
        var solid = new List<RigidBodyShape>();
        var rest = new List<RigidBodyShape>();
        Quaternion invBody = Quaternion.Inverse(rot);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.Entry is { } prev && prev != e)
            {
                if (prev.Body is null)
                {
                    RemoveEntry(prev);
                }
                else
                {
                    prev.Colliders.Remove(c);
                }
            }
            _scratchShapes.Clear();
            Placement cp = c.Object.Placement;
            if (Refused(c, cp.WorldScale))
            {
                continue;
            }
            c.BuildLocalShapes(cp.WorldScale, _scratchShapes);
            // The collider's frame inside the body's frame (whose origin is the centre of mass).
            Vector3 offset = Vector3.Transform(cp.Position - p.Position, invBody) - e.LocalCenter;
            Quaternion relRot = Quaternion.Normalize(invBody * cp.Rotation);
            AttachShapes(e, c, _scratchShapes, offset, relRot);
            (c.HasVolume && !c.IsTrigger ? solid : rest).AddRange(c.Shapes);
            if (c.Material is not null)
            {
                ApplyMaterial(jb, c);
            }
        }
        try
        {
            SetMass(jb, b, solid, rest);
        }
        catch (ArgumentException x)
        {
            Detach(e);
            _world.Remove(jb);
            _refusals.Add($"the body of '{b.Object.Path}' was refused by the physics ({FirstLine(x.Message)}); it is left out");
            return;
        }
        jb.AffectedByGravity = b.UseGravity;
        jb.EnableGyroscopicForces = true;
        // Jitter's own damping takes a share of the velocity every step, so what a body loses in a second would hang
        // on the step length; the bodies' drag is applied in every sub-step instead (PhysicsWorld.Drag.cs).
        jb.Damping = (0f, 0f);
        jb.DeactivationTime = KeepAwake;
        jb.Tag = e;
        b.Entry = e;
        ApplyMotion(e);
        b.RestoreVelocity();
        e.SeenVersion = ChainVersion(b.Object);
        e.PreviousPosition = e.CurrentPosition = p.Position;
        e.PreviousRotation = e.CurrentRotation = rot;
        jb.BeginCollide += OnBeginCollide;
        _entries.Add(e);
        _groupsStale = true;
        // Wheels below this body attach to it.
        var wheels = new List<WheelCollider>();
        b.Object.GetAllInChildren(wheels);
        for (int i = 0; i < wheels.Count; i++)
        {
            if (IsLive(wheels[i]) && BodyOf(wheels[i].Object) == b)
            {
                WheelChanged(wheels[i]);
            }
        }
    }

    private static void SetMass(JBody jb, RigidBody b, List<RigidBodyShape> solid, List<RigidBodyShape> rest)
    {
        float mass = MathF.Max(0.001f, b.Mass);
        if (solid.Count > 0)
        {
            // Inertia from the solid shapes only (triggers and triangles carry no mass), scaled to the body's mass.
            jb.AddShapes(solid, MassInertiaUpdateMode.Preserve);
            jb.SetMassInertia(mass);
        }
        else
        {
            // No solid shape: a solid ball of half a metre's radius with that mass.
            float i0 = 0.4f * mass * 0.25f;
            jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, i0), mass, false);
        }
        if (rest.Count > 0)
        {
            jb.AddShapes(rest, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Colliders on the body's object and below it, down to (not into) another body.</summary>
    private static void CollectColliders(SceneObject o, RigidBody owner, List<Collider> into)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is RigidBody other && other != owner && IsLive(other))
            {
                return;
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && IsLive(c))
            {
                into.Add(c);
            }
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            CollectColliders(o.Children[i], owner, into);
        }
    }

    /// <summary>Kinematic switch and axis locks onto the Jitter body.</summary>
    internal void ApplyMotion(PhysicsEntry e)
    {
        RigidBody b = e.Body!;
        Jitter2.Dynamics.RigidBody jb = e.Jitter;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        MotionAxes allowed = MotionAxes.All;
        AxisLocks l = b.Locks;
        if ((l & AxisLocks.PositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((l & AxisLocks.PositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((l & AxisLocks.PositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((l & AxisLocks.RotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((l & AxisLocks.RotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((l & AxisLocks.RotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        jb.AllowedMotion = allowed;
        if (b.IsKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            if ((l & AxisLocks.Position) == AxisLocks.Position)
            {
                jb.Velocity = JVector.Zero;
            }
            if ((l & AxisLocks.Rotation) == AxisLocks.Rotation)
            {
                jb.AngularVelocity = JVector.Zero;
            }
        }
    }

    private void AttachWheel(WheelCollider w)
    {
        if (w.Entry is { } old)
        {
            old.Wheels.Remove(w);
            w.Entry = null;
        }
        if (!IsLive(w))
        {
            return;
        }
        RigidBody? b = BodyOf(w.Object);
        if (b?.Entry is { } e)
        {
            e.Wheels.Add(w);
            w.Entry = e;
        }
    }

    internal void WheelRemoved(WheelCollider w)
    {
        if (w.Entry is { } e)
        {
            e.Wheels.Remove(w);
            w.Entry = null;
        }
    }
}
