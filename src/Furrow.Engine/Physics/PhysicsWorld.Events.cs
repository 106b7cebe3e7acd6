using Furrow.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

// Trigger volumes and touches. Jitter has no trigger flag: the narrow-phase filter notes every overlap that involves
// a trigger collider and tells Jitter to ignore it; enter, stay and leave come from comparing the overlaps of this
// step with those of the last. Touches come from Jitter's begin-collide events.
public sealed partial class PhysicsWorld
{
    private readonly INarrowPhaseFilter? _edgeFilter;
    private Dictionary<Overlap, Collider> _pairsNow = [];
    private Dictionary<Overlap, Collider> _pairsBefore = [];
    private readonly List<Arbiter> _touches = [];
    private readonly List<PendingEvent> _events = [];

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

    /// <summary>Trigger overlaps seen in the last step (tests and diagnostics).</summary>
    public int TriggerOverlapCount => _pairsBefore.Count;

    private bool NarrowFilter(RigidBodyShape a, RigidBodyShape b, ref JVector pa, ref JVector pb, ref JVector n, ref float depth)
    {
        _shapeOwners.TryGetValue(a, out Collider? ca);
        _shapeOwners.TryGetValue(b, out Collider? cb);
        if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
        {
            if (ca.Entry != cb.Entry)
            {
                if (ca.IsTrigger)
                {
                    _pairsNow.TryAdd(new Overlap(ca, IdentityOf(cb)), cb);
                }
                if (cb.IsTrigger)
                {
                    _pairsNow.TryAdd(new Overlap(cb, IdentityOf(ca)), ca);
                }
            }
            return false;
        }
        return _edgeFilter is null || _edgeFilter.Filter(a, b, ref pa, ref pb, ref n, ref depth);
    }

    /// <summary>What a collider stands for in events: a trigger is its own object, a solid one its body's (or its own).</summary>
    private static SceneObject IdentityOf(Collider c) =>
        c.IsTrigger ? c.Object : c.Entry?.Owner ?? c.Object;

    private void OnBeginCollide(Arbiter arbiter) => _touches.Add(arbiter);

    private void DropPairsOf(PhysicsEntry e)
    {
        // Nothing to do at once: overlaps of a removed entry are simply not seen again, and its leave events follow.
        _ = e;
    }

    /// <summary>Sends the step's trigger and touch events (collected first, so handlers may change the scene freely).</summary>
    private void DeliverEvents()
    {
        _events.Clear();
        foreach (KeyValuePair<Overlap, Collider> o in _pairsNow)
        {
            EventKind kind = _pairsBefore.ContainsKey(o.Key) ? EventKind.Stay : EventKind.Enter;
            Queue(kind, o.Key, o.Value);
        }
        foreach (KeyValuePair<Overlap, Collider> o in _pairsBefore)
        {
            if (!_pairsNow.ContainsKey(o.Key))
            {
                Queue(EventKind.Leave, o.Key, o.Value);
            }
        }
        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
        for (int i = 0; i < _touches.Count; i++)
        {
            Arbiter a = _touches[i];
            if (a.Body1.Tag is PhysicsEntry e1 && a.Body2.Tag is PhysicsEntry e2 && e1 != e2)
            {
                if (Contains(e1.Owner, e2.Owner))
                {
                    continue;
                }
                _events.Add(new PendingEvent(EventKind.Touch, e1.Owner, e2.Owner));
                _events.Add(new PendingEvent(EventKind.Touch, e2.Owner, e1.Owner));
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

    private bool Contains(SceneObject a, SceneObject b)
    {
        // Touch pairs are unordered; a pair seen twice in one step (each body reports it) is sent once.
        for (int i = 0; i < _events.Count; i++)
        {
            PendingEvent ev = _events[i];
            if (ev.Kind == EventKind.Touch && ((ev.Receiver == a && ev.Other == b) || (ev.Receiver == b && ev.Other == a)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Each side hears of the other: the trigger's object (and its body's), the other collider's object and its body's.</summary>
    private void Queue(EventKind kind, Overlap o, Collider other)
    {
        SceneObject triggerSide = o.Trigger.Object;
        _events.Add(new PendingEvent(kind, triggerSide, o.OtherIdentity));
        if (o.Trigger.Entry?.Body is { } tb && tb.Object != triggerSide)
        {
            _events.Add(new PendingEvent(kind, tb.Object, o.OtherIdentity));
        }
        _events.Add(new PendingEvent(kind, o.OtherIdentity, triggerSide));
        if (other.Object != o.OtherIdentity)
        {
            _events.Add(new PendingEvent(kind, other.Object, triggerSide));
        }
    }
}
