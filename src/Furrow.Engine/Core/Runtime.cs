using Furrow.Engine.Ads;
using Furrow.Engine.Audio;
using Furrow.Engine.Data;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;

namespace Furrow.Engine.Core;

/// <summary>
/// One running game: the current scene's objects, time, timed routines, stored settings, sound, input,
/// widgets, the advert layer and the systems (physics) that the frame loop drives.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<IRuntimeSystem> _systems = [];
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log { ToStandardOutput = Options.LogToStandardOutput };
        if (Options.DataDirectory is not null)
        {
            Log.OpenFile(Path.Combine(Options.DataDirectory, "furrow.log"));
        }
        Time = new Clock();
        Routines = new RoutineScheduler(this);
        Settings = Options.DataDirectory is null
            ? StoredSettings.InMemory()
            : StoredSettings.Open(Path.Combine(Options.DataDirectory, "settings.json"), Log);
        Audio = new AudioState();
        Input = new InputState();
        Interface = new InterfaceSystem(this);
        Ads = new AdvertLayer(this, Options.DeterministicAdverts, Options.AdvertSeed);
        Assets = new AssetLibrary(Options.AssetRoot);
        Types = new ComponentTypes();
        Types.Register(typeof(Runtime).Assembly);
        Scenes = new SceneRegistry(this);
        Application = new ApplicationServices(this);
        Current = this;
    }

    /// <summary>The most recently made runtime; the game has exactly one.</summary>
    public static Runtime? Current { get; private set; }

    public RuntimeOptions Options { get; }

    public Log Log { get; }

    public Clock Time { get; }

    public RoutineScheduler Routines { get; }

    public StoredSettings Settings { get; }

    public AudioState Audio { get; }

    public InputState Input { get; }

    public InterfaceSystem Interface { get; }

    public AdvertLayer Ads { get; }

    public AssetLibrary Assets { get; }

    public ComponentTypes Types { get; }

    public SceneRegistry Scenes { get; }

    public ApplicationServices Application { get; }

    /// <summary>Where the physics layer tells the drawing code to put moving bodies between steps; null without physics.</summary>
    public IDrawPoseSource? DrawPoses { get; set; }

    /// <summary>The live cameras (the rendering code picks the one that draws).</summary>
    public List<Rendering.Camera> Cameras { get; } = [];

    /// <summary>The top-level objects of the running scene, kept-alive objects included, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    public void AddSystem(IRuntimeSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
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
        SceneObject[] all = [.. _roots];
        for (int i = 0; i < all.Length; i++)
        {
            DestroyNow(all[i]);
        }
        _toDestroy.Clear();
        CompactEventLists();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneChanged();
        }
        Log.Dispose();
        Settings.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
