namespace Furrow.Engine.Core;

/// <summary>
/// One running game: the current scene's objects, time, timed routines, the log, and the services and systems that
/// the engine's other parts add when the runtime is put together (stored settings, sound, input, widgets, adverts,
/// physics). Those parts reach their service through an extension property of their own (<c>runtime.Input</c>).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneObject> _roots = [];
    private object?[] _services = new object?[16];
    private bool _disposed;

    private Runtime(RuntimeOptions? options)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log { ToStandardOutput = Options.LogToStandardOutput };
        if (Options.DataDirectory is not null)
        {
            Log.OpenFile(Path.Combine(Options.DataDirectory, "furrow.log"));
        }
        if (Options.Title is not null)
        {
            Log.Write(Options.Title);
        }
        Time = new Clock();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Application = new ApplicationServices(this);
        Current = this;
    }

    /// <summary>Makes a runtime and lets <paramref name="compose"/> add its services and systems (see the hosting layer).</summary>
    public static Runtime Create(RuntimeOptions? options, Action<Runtime> compose)
    {
        var runtime = new Runtime(options);
        compose(runtime);
        return runtime;
    }

    /// <summary>The most recently made runtime; the game has exactly one.</summary>
    public static Runtime? Current { get; private set; }

    public RuntimeOptions Options { get; }

    public Log Log { get; }

    public Clock Time { get; }

    public RoutineScheduler Routines { get; }

    public SceneRegistry Scenes { get; }

    public ApplicationServices Application { get; }

    /// <summary>Where the physics layer tells the drawing code to put moving bodies between steps; null without physics.</summary>
    public IDrawPoseSource? DrawPoses { get; set; }

    /// <summary>The top-level objects of the running scene, kept-alive objects included, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds the one service of type T (the parts of the engine find theirs by type).</summary>
    public void AddService<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length)
        {
            Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        }
        _services[slot] = service;
    }

    /// <summary>The service of type T; a runtime put together without it is a programming error.</summary>
    public T Service<T>() where T : class =>
        FindService<T>() ?? throw new InvalidOperationException($"this runtime has no {typeof(T).Name}: make it with the hosting layer's RuntimeComposition");

    /// <summary>The service of type T, or null.</summary>
    public T? FindService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < _services.Length ? (T?)_services[slot] : null;
    }

    private static int _serviceCount;

    // One slot per service type, numbered on first use, so that finding a service is an array read.
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _serviceCount) - 1;
    }

    /// <summary>The first system of type T, or null.</summary>
    public T? System<T>() where T : class, IRuntimeSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>The first active object with this name, searching the scene in order.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            SceneObject? found = FindIn(_roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            SceneObject? found = FindIn(o.Children[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            SceneObject? found = FindTagIn(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return null;
        }
        if (o.Tag == tag)
        {
            return o;
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            SceneObject? found = FindTagIn(o.Children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            CollectTag(_roots[i], tag, into);
        }
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return;
        }
        if (o.Tag == tag)
        {
            into.Add(o);
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            CollectTag(o.Children[i], tag, into);
        }
    }

    /// <summary>Follows a path of names from the top of the scene ("Canvas/Menu/Play"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == first && !_roots[i].IsDestroyed)
            {
                SceneObject? found = slash < 0 ? _roots[i] : _roots[i].Find(trimmed[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Makes an empty object in the running scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is not null)
        {
            parent.AttachChild(o);
        }
        else
        {
            AddRoot(o);
        }
        o.InScene = true;
        return o;
    }

    /// <summary>
    /// Tears the scene down (every object, kept-alive ones too, is destroyed and told so, and its routines stop), then
    /// closes the log and the stored settings. Nothing of a disposed runtime is handed on to the next one.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // A scene still being built ahead uses the assets and the component types.
        _lastAheadBuild?.Wait(TimeSpan.FromSeconds(30));
        SceneObject[] all = [.. _roots];
        for (int i = 0; i < all.Length; i++)
        {
            DestroyNow(all[i]);
        }
        _toDestroy.Clear();
        CompactEventLists();
        for (int i = 0; i < _changedSystems.Length; i++)
        {
            _changedSystems[i].SceneChanged();
        }
        for (int i = 0; i < _services.Length; i++)
        {
            (_services[i] as IDisposable)?.Dispose();
        }
        Log.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
