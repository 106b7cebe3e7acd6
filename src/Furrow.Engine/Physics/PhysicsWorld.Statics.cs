using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

// Static colliders: built into the world with their scene, kept out of it (with their Jitter body and shapes) while
// switched off, and taken back when they come on again, so that a checkpoint or a prop that appears in play builds nothing.
public sealed partial class PhysicsWorld
{
    private PhysicsEntry? AddStatic(Collider c)
    {
        Placement p = c.Object.Placement;
        Vector3 scale = c is TerrainCollider ? Vector3.One : p.WorldScale;
        ShapeKey? key = c.KeyAt(scale);
        if (_kept.Remove(c, out PhysicsEntry? kept))
        {
            // The same shapes, and no material taken away (a kept body has its old friction and bounce).
            if (key is not null && kept.Key == key && (c.Material is not null || kept.Material is null))
            {
                TakeBack(kept, c);
                return kept;
            }
            _world.Remove(kept.Jitter);
        }
        if (Refused(c, scale))
        {
            return null;
        }
        _scratchShapes.Clear();
        c.BuildLocalShapes(scale, _scratchShapes);
        if (_scratchShapes.Count == 0)
        {
            return null;
        }
        JBody jb = CreateJitterBody();
        jb.MotionType = MotionType.Static;
        jb.Position = p.Position;
        jb.Orientation = p.Rotation;
        var e = new PhysicsEntry(c.Object, null, jb) { Key = key, Material = c.Material };
        AttachShapes(e, c, _scratchShapes, Vector3.Zero, Quaternion.Identity);
        try
        {
            jb.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException x)
        {
            // Jitter refuses the shape (bounds it cannot sort): the collider stays out, and nothing of it is left in.
            Detach(e);
            _world.Remove(jb);
            _refusals.Add($"the {c.GetType().Name} of '{c.Object.Path}' was refused by the physics ({FirstLine(x.Message)}); it is left out");
            return null;
        }
        jb.Tag = e;
        // At rest from the next step on, not after Jitter's usual second of stillness (a second of steps that
        // re-check every terrain triangle just after a level loads).
        jb.DeactivationTime = TimeSpan.Zero;
        Enter(e, c);
        return e;
    }

    /// <summary>A static entry with its shapes comes into the world's entries, at rest.</summary>
    private void Enter(PhysicsEntry e, Collider c)
    {
        JBody jb = e.Jitter;
        ApplyMaterial(jb, c);
        e.SeenVersion = ChainVersion(c.Object);
        _entries.Add(e);
        _groupsStale = true;
        jb.SetActivationState(false);
        _newStatics.Add(jb);
    }

    /// <summary>
    /// A switched-off static collider leaves the world but keeps its Jitter body (static, without shapes, which Jitter
    /// neither pairs nor steps) and its shapes for when it comes back.
    /// </summary>
    private void Keep(PhysicsEntry e, Collider c)
    {
        for (int s = 0; s < c.Shapes.Count; s++)
        {
            RigidBodyShape shape = c.Shapes[s];
            e.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(shape);
            _shapeIds.Remove(shape.ShapeId);
            e.Kept.Add(shape);
        }
        c.Shapes.Clear();
        c.Entry = null;
        e.Colliders.Clear();
        // Overlaps of an entry that left are simply not seen again, and its leave events follow.
        _entries.Remove(e);
        _groupsStale = true;
        _kept[c] = e;
    }

    private void TakeBack(PhysicsEntry e, Collider c)
    {
        Placement p = c.Object.Placement;
        e.Jitter.Position = p.Position;
        e.Jitter.Orientation = p.Rotation;
        e.Material = c.Material;
        for (int s = 0; s < e.Kept.Count; s++)
        {
            RigidBodyShape shape = e.Kept[s];
            c.Shapes.Add(shape);
            _shapeOwners[shape] = c;
            _shapeIds[shape.ShapeId] = c;
            e.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        e.Kept.Clear();
        c.Entry = e;
        e.Colliders.Add(c);
        Enter(e, c);
    }

    private void DropKept(Collider c)
    {
        if (_kept.Remove(c, out PhysicsEntry? kept))
        {
            _world.Remove(kept.Jitter);
        }
    }

    /// <summary>A collider comes into the running scene on an inactive object: its kept entry is built with the next sync.</summary>
    void IRuntimeSystem.ComponentAdded(Component c)
    {
        if (c is Collider collider && !c.Object.ActiveInTree)
        {
            _switchedOff.Add(collider);
            _dirty = true;
        }
    }

    /// <summary>The colliders on inactive objects of a scene that was there before the world was made.</summary>
    private void NoteSwitchedOff(SceneObject o)
    {
        for (int i = 0; i < o.Components.Count; i++)
        {
            if (o.Components[i] is Collider c && !o.ActiveInTree)
            {
                _switchedOff.Add(c);
                _dirty = true;
            }
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            NoteSwitchedOff(o.Children[i]);
        }
    }

    /// <summary>
    /// Builds the kept entries of the static colliders that came in switched off (a level's later checkpoints, the
    /// other levels' props), with the load, so that switching them on in play builds nothing.
    /// </summary>
    private void PrepareSwitchedOff()
    {
        for (int i = 0; i < _switchedOff.Count; i++)
        {
            Collider c = _switchedOff[i];
            if (c.Enabled && !IsLive(c) && !c.IsDestroyed && !c.Object.IsDestroyed && c.Object.InScene && c.Entry is null
                && !_kept.ContainsKey(c) && !UnderBody(c.Object) && c.KeyAt(c.Object.Placement.WorldScale) is not null
                && AddStatic(c) is { } e)
            {
                Keep(e, c);
            }
        }
        _switchedOff.Clear();
    }

    /// <summary>True when a body (switched on, if not yet live) on the object or above it would take the collider.</summary>
    private static bool UnderBody(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            IReadOnlyList<Component> list = p.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody { Enabled: true, IsDestroyed: false })
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Drops the kept entries of colliders that have gone. One that was never switched on is not told of its end, so
    /// this looks with every change the world takes in.
    /// </summary>
    private void DropGoneKept()
    {
        if (_kept.Count == 0)
        {
            return;
        }
        _scratchColliders.Clear();
        foreach (Collider c in _kept.Keys)
        {
            if (c.IsDestroyed || c.Object.IsDestroyed || !c.Object.InScene)
            {
                _scratchColliders.Add(c);
            }
        }
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            DropKept(_scratchColliders[i]);
        }
    }
}
