/*
 * Takes components through created, enabled, started and disabled, with flags on each component so
 * that repeated calls do not send an event twice. Commit places whole object trees and then
 * creates and enables their active components; ComponentAdded, ObjectActivityChanged and
 * ComponentSwitched run the same steps for later changes. Enable only queues the start:
 * RunPendingStarts sends it, and RunFrame calls that after the systems begin the frame, after each
 * fixed step and before the per-frame events. The event lists filled here also hold components
 * that are not running, because RunEach checks that when it sends.
 */
namespace Furrow.Engine.Core;

// Created, enabled, started, disabled: how components come into the running scene and how their events are listed.
public sealed partial class Runtime
{
    /// <summary>
    /// Tests only for destruction, so a disabled component keeps its place in the event lists and
    /// needs no new registration when enabled again.
    /// </summary>
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private readonly List<Component> _frameList = [];
    private readonly List<Component> _afterFrameList = [];
    private readonly List<Component> _stepList = [];
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// Holds the round being started, so that handlers can add to _pendingStart while this list is
    /// walked.
    /// </summary>
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    /// <summary>
    /// Static, so shared by all runtimes in the process; touch it only under the lock in MaskOf.
    /// </summary>
    private static readonly Dictionary<Type, EventMask> EventMasks = [];

    [Flags]
    private enum EventMask
    {
        None = 0,
        Frame = 1,
        AfterFrame = 2,
        Step = 4,
    }

    /// <summary>
    /// Looks up the overrides once per type and then answers from the cache. A type overriding
    /// OnFrame and OnStep gets 1 | 4 = 5 and so joins two of the three lists.
    /// </summary>
    private static EventMask MaskOf(Type t)
    {
        lock (EventMasks)
        {
            if (!EventMasks.TryGetValue(t, out EventMask m))
            {
                m = EventMask.None;
                if (Component.Overrides(t, nameof(Component.OnFrame)))
                {
                    m |= EventMask.Frame;
                }
                if (Component.Overrides(t, nameof(Component.OnAfterFrame)))
                {
                    m |= EventMask.AfterFrame;
                }
                if (Component.Overrides(t, nameof(Component.OnStep)))
                {
                    m |= EventMask.Step;
                }
                EventMasks[t] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Has no check for duplicates: registering a component twice would send it each event twice
    /// per pass.
    /// </summary>
    private void RegisterEvents(Component c)
    {
        EventMask m = MaskOf(c.GetType());
        if ((m & EventMask.Frame) != 0)
        {
            _frameList.Add(c);
        }
        if ((m & EventMask.AfterFrame) != 0)
        {
            _afterFrameList.Add(c);
        }
        if ((m & EventMask.Step) != 0)
        {
            _stepList.Add(c);
        }
        for (int i = 0; i < _componentSystems.Length; i++)
        {
            _componentSystems[i].ComponentAdded(c);
        }
    }

    /// <summary>Brings freshly built objects into the running scene: "created" to every active one, in order.</summary>
    internal void Commit(IReadOnlyList<SceneObject> roots, SceneObject? parent = null)
    {
        // All roots are placed before any handler runs, so OnCreated in the first root already
        // finds the last one in the scene.
        for (int i = 0; i < roots.Count; i++)
        {
            Place(roots[i], parent);
        }
        for (int i = 0; i < roots.Count; i++)
        {
            CreatePass(roots[i]);
        }
    }

    /// <summary>The same for one object (a spawned copy), without a list to hold it.</summary>
    internal void Commit(SceneObject root, SceneObject? parent = null)
    {
        Place(root, parent);
        CreatePass(root);
    }

    private void Place(SceneObject o, SceneObject? parent)
    {
        if (parent is null)
        {
            AddRoot(o);
        }
        else
        {
            parent.AttachChild(o);
        }
        MarkInScene(o);
    }

    /// <summary>
    /// Registers inactive objects too, which is why activating one later only has to create and
    /// enable.
    /// </summary>
    private void MarkInScene(SceneObject o)
    {
        o.InScene = true;
        for (int i = 0; i < o.Components.Count; i++)
        {
            RegisterEvents(o.Components[i]);
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            MarkInScene(o.Children[i]);
        }
    }

    private void CreatePass(SceneObject o)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return;
        }
        for (int i = 0; i < o.Components.Count; i++)
        {
            Component c = o.Components[i];
            Create(c);
            // Checked after Create, since OnCreated may have switched the component off or
            // deactivated its object.
            if (c.Enabled && o.ActiveInTree)
            {
                Enable(c);
            }
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            CreatePass(o.Children[i]);
        }
    }

    internal void ComponentAdded(Component c)
    {
        RegisterEvents(c);
        if (c.Object.ActiveInTree)
        {
            Create(c);
            if (c.Enabled)
            {
                Enable(c);
            }
        }
    }

    /// <summary>
    /// Covers only the object's own components; each child needs its own call.
    /// </summary>
    internal void ObjectActivityChanged(SceneObject o, bool active)
    {
        for (int i = 0; i < o.Components.Count; i++)
        {
            Component c = o.Components[i];
            if (active)
            {
                Create(c);
                if (c.Enabled && o.ActiveInTree)
                {
                    Enable(c);
                }
            }
            else
            {
                Disable(c);
            }
        }
    }

    internal void ComponentSwitched(Component c)
    {
        // Nothing is lost by returning here: Enabled is read again when the object becomes active
        // or the component is created.
        if (!c.Object.ActiveInTree || !c.IsCreated || c.IsDestroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed)
        {
            return;
        }
        // Set before the handler, so a nested call cannot send the event again and a handler that
        // throws is not retried.
        c.IsCreated = true;
        try
        {
            c.OnCreated();
        }
        catch (Exception e)
        {
            Report(c, "created", e);
        }
    }

    private void Enable(Component c)
    {
        if (c.IsLive || c.IsDestroyed)
        {
            return;
        }
        c.IsLive = true;
        try
        {
            c.OnEnabled();
        }
        catch (Exception e)
        {
            Report(c, "enabled", e);
        }
        // Enabling, disabling and enabling again before the next start pass leaves one queue
        // entry, and so one OnStarted.
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }
        c.IsLive = false;
        try
        {
            c.OnDisabled();
        }
        catch (Exception e)
        {
            Report(c, "disabled", e);
        }
    }

    /// <summary>Sends "started" to every live component that has not had it yet.</summary>
    internal void RunPendingStarts()
    {
        // Starts can enable further components; those start in the same pass.
        for (int guard = 0; guard < 64 && _pendingStart.Count > 0; guard++)
        {
            // If A's OnStarted enables B, B lands in the emptied _pendingStart and starts in the
            // next round. After 64 rounds the rest wait for the next call.
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                c.StartQueued = false;
                // A component disabled while queued is dropped here; with StartQueued cleared, its
                // next Enable queues it again.
                if (!c.IsLive || c.IsStarted || c.IsDestroyed)
                {
                    continue;
                }
                c.IsStarted = true;
                try
                {
                    c.OnStarted();
                }
                catch (Exception e)
                {
                    Report(c, "started", e);
                }
            }
        }
        _startBatch.Clear();
    }
}
