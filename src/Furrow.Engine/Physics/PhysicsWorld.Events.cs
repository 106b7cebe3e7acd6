using Furrow.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

// Trigger volumes and touches. Jitter has no trigger flag: the narrow-phase filter notes every overlap that involves
// a trigger collider and tells Jitter to ignore it; enter, stay and leave come from comparing the overlaps of this
// step with those of the last. Jitter never pairs two bodies that are both static or kinematic, so the overlaps of
// kinematic bodies (a frozen tractor in its parking zone) with static and other kinematic triggers are found here
// by querying the tree after the step. Touches come from Jitter's begin-collide events, noted with the colliders
// that met while the arbiter is fresh.
public sealed partial class PhysicsWorld
{
    private readonly INarrowPhaseFilter? _edgeFilter;
    // Sized for more overlaps and events in one step than a level has, so that none of them grows in play.
    private const int EventRoom = 64;
    private Dictionary<Overlap, Collider> _pairsNow = new(EventRoom);
    private Dictionary<Overlap, Collider> _pairsBefore = new(EventRoom);
    private readonly List<Touch> _touches = new(EventRoom);
    private readonly List<IDynamicTreeProxy> _scratchProxies = new(EventRoom);
    private readonly List<PendingEvent> _events = new(EventRoom);
    private HashSet<Hearing> _heardNow = new(EventRoom);
    private HashSet<Hearing> _heardBefore = new(EventRoom);

    /// <summary>A trigger collider and what the events name for the other side (several colliders of one body count once).</summary>
    private readonly record struct Overlap(Collider Trigger, SceneObject OtherIdentity);

    private enum EventKind
    {
        Enter,
        Stay,
        Leave,
        Touch,
    }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Receiver, SceneObject Other);

    /// <summary>An object that hears of a volume (or a volume that hears of a body) in one step.</summary>
    private readonly record struct Hearing(SceneObject Receiver, SceneObject Other);

    /// <summary>Two entries that began to touch, and the colliders of each that met (null when not known).</summary>
    private readonly record struct Touch(PhysicsEntry A, PhysicsEntry B, Collider? ColliderA, Collider? ColliderB);

    /// <summary>Trigger overlaps seen in the last step (tests and diagnostics).</summary>
    public int TriggerOverlapCount => _pairsBefore.Count;

    private bool NarrowFilter(RigidBodyShape a, RigidBodyShape b, ref JVector pa, ref JVector pb, ref JVector n, ref float depth)
    {
        _shapeOwners.TryGetValue(a, out Collider? ca);
        _shapeOwners.TryGetValue(b, out Collider? cb);
        if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
        {
            NoteOverlap(ca, cb);
            return false;
        }
        return _edgeFilter is null || _edgeFilter.Filter(a, b, ref pa, ref pb, ref n, ref depth);
    }

    private void NoteOverlap(Collider ca, Collider cb)
    {
        if (ca.Entry == cb.Entry)
        {
            return;
        }
        if (ca.IsTrigger)
        {
            _pairsNow.TryAdd(new Overlap(ca, IdentityOf(cb)), cb);
        }
        if (cb.IsTrigger)
        {
            _pairsNow.TryAdd(new Overlap(cb, IdentityOf(ca)), ca);
        }
    }

    /// <summary>Trigger overlaps between a kinematic body and static or kinematic colliders, which Jitter skips.</summary>
    private void FindKinematicOverlaps()
    {
        for (int i = 0; i < _bodied.Count; i++)
        {
            PhysicsEntry e = _bodied[i];
            if (e.Body is not { IsKinematic: true } || e.Removed)
            {
                continue;
            }
            for (int c = 0; c < e.Colliders.Count; c++)
            {
                Collider mine = e.Colliders[c];
                for (int s = 0; s < mine.Shapes.Count; s++)
                {
                    RigidBodyShape shape = mine.Shapes[s];
                    _scratchProxies.Clear();
                    JBoundingBox box = shape.WorldBoundingBox;
                    _world.DynamicTree.Query(_scratchProxies, box);
                    for (int p = 0; p < _scratchProxies.Count; p++)
                    {
                        if (_scratchProxies[p] is not RigidBodyShape theirs
                            || !_shapeOwners.TryGetValue(theirs, out Collider? other)
                            || other.Entry is not { } oe || oe == e || oe.IsDynamic
                            || !(mine.IsTrigger || other.IsTrigger))
                        {
                            continue;
                        }
                        JBody a = shape.RigidBody;
                        JBody b = theirs.RigidBody;
                        if (NarrowPhase.Overlap(shape, theirs, a.Orientation, b.Orientation, a.Position, b.Position))
                        {
                            NoteOverlap(mine, other);
                        }
                    }
                }
            }
        }
        _scratchProxies.Clear();
    }

    /// <summary>What a collider stands for in events: a trigger is its own object, a solid one its body's (or its own).</summary>
    private static SceneObject IdentityOf(Collider c) =>
        c.IsTrigger ? c.Object : c.Entry?.Owner ?? c.Object;

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Arbiters are recycled by Jitter: read everything now, not after the step.
        if (arbiter.Body1.Tag is not PhysicsEntry e1 || arbiter.Body2.Tag is not PhysicsEntry e2 || e1 == e2)
        {
            return;
        }
        ArbiterKey key = arbiter.Handle.Data.Key;
        Collider? c1 = null;
        Collider? c2 = null;
        Place(key.Key1, e1, e2, ref c1, ref c2);
        Place(key.Key2, e1, e2, ref c1, ref c2);
        _touches.Add(new Touch(e1, e2, c1, c2));
    }

    private void Place(ulong shapeId, PhysicsEntry e1, PhysicsEntry e2, ref Collider? c1, ref Collider? c2)
    {
        if (!_shapeIds.TryGetValue(shapeId, out Collider? c))
        {
            return;
        }
        if (c.Entry == e1)
        {
            c1 = c;
        }
        else if (c.Entry == e2)
        {
            c2 = c;
        }
    }

    /// <summary>
    /// Sends the step's trigger and touch events (collected first, so handlers may change the scene freely).
    /// Trigger events are decided per pair of receiver and other object, not per pair of colliders: a body whose
    /// colliders (solid ones, or a trigger of its own on a child) overlap one volume hears one enter, then one stay
    /// per step, and one leave when the last of them is out; the volume likewise hears once of each object.
    /// </summary>
    private void DeliverEvents()
    {
        _events.Clear();
        _heardNow.Clear();
        foreach (KeyValuePair<Overlap, Collider> o in _pairsNow)
        {
            Hear(o.Key, o.Value);
        }
        foreach (Hearing h in _heardNow)
        {
            _events.Add(new PendingEvent(_heardBefore.Contains(h) ? EventKind.Stay : EventKind.Enter, h.Receiver, h.Other));
        }
        foreach (Hearing h in _heardBefore)
        {
            if (!_heardNow.Contains(h))
            {
                _events.Add(new PendingEvent(EventKind.Leave, h.Receiver, h.Other));
            }
        }
        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
        (_heardBefore, _heardNow) = (_heardNow, _heardBefore);
        for (int i = 0; i < _touches.Count; i++)
        {
            // Each side hears of the other's body (or static object): the body roots, and the colliders' own objects.
            Touch t = _touches[i];
            SceneObject a = t.A.Owner;
            SceneObject b = t.B.Owner;
            QueueTouch(a, b);
            QueueTouch(b, a);
            if (t.ColliderA is { } ca && ca.Object != a)
            {
                QueueTouch(ca.Object, b);
            }
            if (t.ColliderB is { } cb && cb.Object != b)
            {
                QueueTouch(cb.Object, a);
            }
        }
        _touches.Clear();
        for (int i = 0; i < _events.Count; i++)
        {
            PendingEvent ev = _events[i];
            if (!ev.Receiver.Exists || !ev.Receiver.ActiveInTree || ev.Other.IsDestroyed)
            {
                continue;
            }
            if (ev.Kind != EventKind.Leave && !ev.Other.Exists)
            {
                continue;
            }
            switch (ev.Kind)
            {
                case EventKind.Enter:
                    _runtime.SendTriggerEnter(ev.Receiver, ev.Other);
                    break;
                case EventKind.Stay:
                    _runtime.SendTriggerStay(ev.Receiver, ev.Other);
                    break;
                case EventKind.Leave:
                    _runtime.SendTriggerLeave(ev.Receiver, ev.Other);
                    break;
                default:
                    _runtime.SendTouchBegin(ev.Receiver, ev.Other);
                    break;
            }
        }
        _events.Clear();
    }

    private void QueueTouch(SceneObject receiver, SceneObject other)
    {
        // A pair seen more than once in one step (each body reports it, each pair of shapes has its arbiter) is sent once.
        for (int i = 0; i < _events.Count; i++)
        {
            PendingEvent ev = _events[i];
            if (ev.Kind == EventKind.Touch && ev.Receiver == receiver && ev.Other == other)
            {
                return;
            }
        }
        _events.Add(new PendingEvent(EventKind.Touch, receiver, other));
    }

    /// <summary>Each side hears of the other: the trigger's object (and its body's), the other collider's object and its body's.</summary>
    private void Hear(Overlap o, Collider other)
    {
        SceneObject triggerSide = o.Trigger.Object;
        _heardNow.Add(new Hearing(triggerSide, o.OtherIdentity));
        if (o.Trigger.Entry?.Body is { } tb && tb.Object != triggerSide)
        {
            _heardNow.Add(new Hearing(tb.Object, o.OtherIdentity));
        }
        _heardNow.Add(new Hearing(o.OtherIdentity, triggerSide));
        if (other.Object != o.OtherIdentity)
        {
            _heardNow.Add(new Hearing(other.Object, triggerSide));
        }
    }
}
