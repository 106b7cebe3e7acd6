namespace Furrow.Engine.Core;

// Created, enabled, started, disabled, destroyed: how components come and go.
public sealed partial class Runtime
{
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private readonly List<Component> _frameList = [];
    private readonly List<Component> _afterFrameList = [];
    private readonly List<Component> _stepList = [];
    private readonly List<Component> _interfaceList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private static readonly Dictionary<Type, EventMask> EventMasks = [];

    [Flags]
    private enum EventMask
    {
        None = 0,
        Frame = 1,
        AfterFrame = 2,
        Step = 4,
        Interface = 8,
    }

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
                if (Component.Overrides(t, nameof(Component.OnInterface)))
                {
                    m |= EventMask.Interface;
                }
                EventMasks[t] = m;
            }
            return m;
        }
    }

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
        if ((m & EventMask.Interface) != 0)
        {
            _interfaceList.Add(c);
        }
    }

    /// <summary>Brings freshly built objects into the running scene: "created" to every active one, in order.</summary>
    internal void Commit(IReadOnlyList<SceneObject> roots, SceneObject? parent = null)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (parent is null)
            {
                AddRoot(roots[i]);
            }
            else
            {
                parent.AttachChild(roots[i]);
            }
            MarkInScene(roots[i]);
        }
        for (int i = 0; i < roots.Count; i++)
        {
            CreatePass(roots[i]);
        }
    }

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
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                c.StartQueued = false;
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

    /// <summary>Destroys an object with everything under it at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || !o.Exists)
        {
            return;
        }
        MarkPending(o);
        _toDestroy.Add(o);
    }

    private static void MarkPending(SceneObject o)
    {
        o.IsDestroyPending = true;
        for (int i = 0; i < o.Children.Count; i++)
        {
            MarkPending(o.Children[i]);
        }
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is not null && !c.IsDestroyed && !_componentsToDestroy.Contains(c))
        {
            _componentsToDestroy.Add(c);
        }
    }

    /// <summary>Destroys an object with everything under it at once.</summary>
    public void DestroyNow(SceneObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        TearDown(o);
        if (o.Parent is not null)
        {
            o.DetachFromParent();
        }
        else
        {
            RemoveRoot(o);
        }
    }

    private void TearDown(SceneObject o)
    {
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            TearDown(o.Children[i]);
        }
        for (int i = 0; i < o.Components.Count; i++)
        {
            DestroyComponent(o.Components[i]);
        }
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
        o.InScene = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Disable(c);
        if (c.IsCreated)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                Report(c, "destroyed", e);
            }
        }
        c.IsDestroyed = true;
        Routines.StopAll(c);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _componentsToDestroy.Count; i++)
        {
            Component c = _componentsToDestroy[i];
            DestroyComponent(c);
            c.Object.RemoveComponent(c);
        }
        _componentsToDestroy.Clear();
        // Destroying can ask for more destroys; take them in the same frame.
        for (int i = 0; i < _toDestroy.Count; i++)
        {
            DestroyNow(_toDestroy[i]);
        }
        bool any = _toDestroy.Count > 0;
        _toDestroy.Clear();
        if (any)
        {
            CompactEventLists();
        }
    }

    private void CompactEventLists()
    {
        _frameList.RemoveAll(IsGone);
        _afterFrameList.RemoveAll(IsGone);
        _stepList.RemoveAll(IsGone);
        _interfaceList.RemoveAll(IsGone);
        Routines.DropDestroyed();
    }

    internal void Report(Component c, string phase, Exception e) =>
        Log.Error($"{c} failed in '{phase}': {e.GetType().Name}: {e.Message}");

    // Trigger and touch events, delivered to the enabled components of one object.

    public void SendTriggerEnter(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerEnter(o), "trigger enter");

    public void SendTriggerStay(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerStay(o), "trigger stay");

    public void SendTriggerLeave(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerLeave(o), "trigger leave");

    public void SendTouchBegin(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTouchBegin(o), "touch begin");

    private void SendToObject(SceneObject receiver, SceneObject other, Action<Component, SceneObject> send, string phase)
    {
        IReadOnlyList<Component> list = receiver.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsLive && !c.IsDestroyed)
            {
                try
                {
                    send(c, other);
                }
                catch (Exception e)
                {
                    Report(c, phase, e);
                }
            }
        }
    }
}
