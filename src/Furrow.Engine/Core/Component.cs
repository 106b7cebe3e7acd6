namespace Furrow.Engine.Core;

/// <summary>
/// A behaviour or a piece of data attached to a scene object. The runtime calls the event methods below;
/// the order inside a frame is written down in <see cref="Runtime.RunFrame"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Placement Placement => Object.Placement;

    public Runtime Runtime => Object.Runtime;

    /// <summary>The component's own switch; events other than "created" and "destroyed" reach only enabled components.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Object is not null && Object.InScene)
            {
                Runtime.ComponentSwitched(this);
            }
        }
    }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Enabled on an active object of the running scene (and told so): what draws, sounds and takes the pointer.</summary>
    public bool IsLive { get; internal set; }

    internal bool IsDestroyed { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True when the component receives per-frame and per-step events.</summary>
    public bool IsRunning => IsLive && IsStarted;

    /// <summary>When the component comes into the running scene on an active object (also while disabled).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Once, before the component's first frame or physics step.</summary>
    protected internal virtual void OnStarted()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame, after all per-frame events and timed routines.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Every fixed physics step, before the physics world moves.</summary>
    protected internal virtual void OnStep()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A body of this object entered a trigger volume, or a body entered this object's trigger volume.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject other)
    {
    }

    /// <summary>Every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerLeave(SceneObject other)
    {
    }

    /// <summary>A body of this object started touching another object.</summary>
    protected internal virtual void OnTouchBegin(SceneObject other)
    {
    }

    /// <summary>Starts a timed routine under a name; its first step runs at once.</summary>
    public TimedRoutine StartRoutine(string name, IEnumerator<Wait> steps) => Runtime.Routines.Start(this, name, steps);

    /// <summary>Starts the routine method of this component with that name (and its one argument, if any).</summary>
    public TimedRoutine? StartRoutine(string name, object? argument = null) => Runtime.Routines.StartByName(this, name, argument);

    /// <summary>Stops every run of the named routine on this component.</summary>
    public void StopRoutines(string name) => Runtime.Routines.Stop(this, name);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Runs the method of this component with that name (no arguments) after a delay of scaled game time.</summary>
    /// <remarks>The call comes in the per-frame pass of the first frame at or after the delay, never inside the caller.</remarks>
    public void RunLater(string method, float delaySeconds) => Runtime.Routines.RunLater(this, method, delaySeconds);

    public T? Get<T>() where T : class => Object.Get<T>();

    public override string ToString() => $"{Object?.Path}#{GetType().Name}";

    internal static bool Overrides(Type type, string method)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            if (m is not null)
            {
                return true;
            }
        }
        return false;
    }

    internal static bool IsRoutineMethod(System.Reflection.MethodInfo m) =>
        typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType);
}
