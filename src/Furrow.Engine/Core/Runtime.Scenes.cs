namespace Furrow.Engine.Core;

// Replacing the scene, and copies of templates.
public sealed partial class Runtime
{
    private ISceneSource SceneSource => Service<ISceneSource>();

    // One copy of each template the running scene names, built with the scene and waiting for the game's first
    // spawn of it (see PrepareTemplateCopies).
    private readonly Dictionary<string, SceneObject> _readyCopies = new(StringComparer.Ordinal);

    private void ProcessSceneRequest()
    {
        string? name = Scenes.Requested;
        if (name is null)
        {
            return;
        }
        Scenes.Requested = null;
        if (Scenes.Files.TryGetValue(name, out string? file))
        {
            ReplaceScene(name, file);
        }
    }

    /// <summary>
    /// Builds the scene file completely first; only when that worked are the old objects (all but the kept-alive ones)
    /// destroyed and the new ones brought in. A bad file leaves the running scene as it was.
    /// </summary>
    internal bool ReplaceScene(string name, string file)
    {
        StartupTrace.Mark($"building '{name}'");
        IReadOnlyList<SceneObject> built;
        if (TakeBuiltAhead(name, file) is SceneBuiltAhead ahead)
        {
            if (ahead.Error is string failed)
            {
                Scenes.Failed($"cannot load scene '{name}': {failed}");
                return false;
            }
            Scenes.NoteTemplates(ahead.Templates, replacing: true);
            built = ahead.Objects;
        }
        else if (!SceneSource.TryBuildScene(file, null, out built, out string? error))
        {
            Scenes.Failed($"cannot load scene '{name}': {error}");
            return false;
        }
        StartupTrace.Mark($"built '{name}'");
        bool swapped = SwapIn(name, file, null, built);
        StartupTrace.Mark($"swapped in '{name}'");
        return swapped;
    }

    // A scene being built on a worker thread for a load to come (SceneRegistry.BuildAhead).
    private (string Name, string File, Task<SceneBuiltAhead> Build)? _ahead;

    // The last build started ahead, dropped or not: the runtime does not go while it may still be using it.
    private Task? _lastAheadBuild;

    internal string? AheadName => _ahead?.Name;

    internal bool AheadReady => _ahead is { } a && a.Build.IsCompleted;

    internal IReadOnlyList<SceneObject>? AheadObjects =>
        _ahead is { } a && a.Build.IsCompletedSuccessfully && a.Build.Result.Error is null ? a.Build.Result.Objects : null;

    internal void StartBuildAhead(string name, string file)
    {
        if (_ahead is { } a && a.Name == name && a.File == file)
        {
            return;
        }
        // The kept-alive objects the new scene may name, as they are now: the frame goes on changing the list.
        var keptAlive = new List<SceneObject>();
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].KeepAlive && !_roots[i].IsDestroyed)
            {
                keptAlive.Add(_roots[i]);
            }
        }
        ISceneSource source = SceneSource;
        _ahead = (name, file, Task.Run(() => source.BuildAhead(file, keptAlive)));
        _lastAheadBuild = _ahead.Value.Build;
    }

    // What was built ahead for this load, waited for if need be; null when nothing was (or it was another scene).
    private SceneBuiltAhead? TakeBuiltAhead(string name, string file)
    {
        if (_ahead is not { } a)
        {
            return null;
        }
        _ahead = null;
        return a.Name == name && a.File == file ? a.Build.GetAwaiter().GetResult() : null;
    }

    /// <summary>
    /// Builds a copy of a template file (templates/NAME.json) into the running scene. The first copy of a template
    /// that the scene names was built with the scene, and is taken as it is.
    /// </summary>
    public SceneObject CreateCopy(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject o = _readyCopies.Remove(template, out SceneObject? ready) ? ready : SceneSource.BuildCopy(template);
        o.Placement.LocalPosition = position;
        o.Placement.LocalRotation = rotation;
        if (parent is not null)
        {
            Commit(o, parent);
            o.Placement.Set(position, rotation);
        }
        else
        {
            Commit(o);
        }
        return o;
    }

    /// <summary>
    /// Builds one copy of each of the running scene's <see cref="SceneRegistry.SpawnTemplates"/> that has none
    /// waiting, outside the scene: nothing is added to it and no component starts. The game's first spawn of each
    /// takes its copy (<see cref="CreateCopy"/>), so spawning in play neither reads the template's file nor builds
    /// objects. A scene's copies are made when it loads; a renderer gets the meshes and textures they show onto the
    /// device while the loading screen is still up (the effects' textures are painted in code, tens of milliseconds
    /// each the first time) rather than in the frame the game first spawns one. A template that cannot be built is
    /// logged and left out. Returns the copies now waiting. (A waiting copy's paths to objects of the running scene
    /// were looked up when it was built: an object destroyed since then is still the one it points at, gone.)
    /// </summary>
    public IReadOnlyCollection<SceneObject> PrepareTemplateCopies()
    {
        // A template may name further templates of its own; building it adds them to the set.
        for (bool more = true; more;)
        {
            more = false;
            foreach (string template in Scenes.SpawnTemplates.ToArray())
            {
                if (_readyCopies.ContainsKey(template) || !_triedCopies.Add(template))
                {
                    continue;
                }
                more = true;
                try
                {
                    _readyCopies[template] = SceneSource.BuildCopy(template);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Write($"cannot prepare template '{template}' ahead of its first copy: {e.Message}");
                }
            }
        }
        return _readyCopies.Values;
    }

    // Templates built (or found broken) for the running scene, so that neither is tried twice.
    private readonly HashSet<string> _triedCopies = new(StringComparer.Ordinal);

    /// <summary>Builds scene data given as text into the running scene (tests and tools).</summary>
    public IReadOnlyList<SceneObject> AddFromText(string json, string fileName = "(text)")
    {
        IReadOnlyList<SceneObject> built = SceneSource.BuildIntoRunningScene(json, fileName);
        Commit(built);
        return built;
    }

    /// <summary>Replaces the running scene with scene data given as text (tests and tools).</summary>
    public bool ReplaceSceneFromText(string name, string json)
    {
        if (!SceneSource.TryBuildScene(name, json, out IReadOnlyList<SceneObject> built, out string? error))
        {
            Scenes.Failed($"cannot load scene '{name}': {error}");
            return false;
        }
        return SwapIn(name, null, json, built);
    }

    // The text of the running scene when it came as text (not from a file), so that a failed swap can bring it back.
    private string? _currentText;

    /// <summary>
    /// Swaps the built scene in. When the swap itself fails (a system cannot take the new scene: the physics refusing
    /// a shape), the failure is logged as the scene's load error, what came in goes, and the scene before is built
    /// again from its file (or text) and runs on, as after a load error; the process never goes down with it.
    /// </summary>
    private bool SwapIn(string name, string? file, string? text, IReadOnlyList<SceneObject> built)
    {
        string? beforeName = Scenes.CurrentName;
        string? beforeFile = Scenes.CurrentFile;
        string? beforeText = _currentText;
        try
        {
            SwapInCore(name, file, built);
            _currentText = text;
            Scenes.StartFailure = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Scenes.Failed($"cannot load scene '{name}': {file ?? name}: {e.GetType().Name}: {e.Message}; back to '{beforeName}'");
        }
        DropScene();
        string? error = null;
        if (beforeName is not null &&
            SceneSource.TryBuildScene(beforeFile ?? beforeName, beforeFile is null ? beforeText : null, out IReadOnlyList<SceneObject> again, out error))
        {
            try
            {
                SwapInCore(beforeName, beforeFile, again);
                _currentText = beforeText;
                return false;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = $"{e.GetType().Name}: {e.Message}";
            }
        }
        if (beforeName is not null)
        {
            Log.Error($"cannot bring back scene '{beforeName}': {error}; the scene is empty");
            DropScene();
        }
        Scenes.CurrentName = null;
        Scenes.CurrentFile = null;
        _currentText = null;
        return false;
    }

    /// <summary>Destroys every object but the kept-alive ones, at once.</summary>
    private void DropScene()
    {
        SceneObject[] all = [.. _roots];
        for (int i = 0; i < all.Length; i++)
        {
            if (!all[i].KeepAlive)
            {
                DestroyNow(all[i]);
            }
        }
        _toDestroy.Clear();
        CompactEventLists();
    }

    private void SwapInCore(string name, string? file, IReadOnlyList<SceneObject> built)
    {
        DropScene();
        Scenes.CurrentName = name;
        Scenes.CurrentFile = file;
        for (int i = 0; i < _replacingSystems.Length; i++)
        {
            _replacingSystems[i].SceneReplacing();
        }
        Log.Write($"scene '{name}' loaded");
        Commit(built);
        Scenes.LoadCount++;
        for (int i = 0; i < _changedSystems.Length; i++)
        {
            _changedSystems[i].SceneChanged();
        }
        // The old scene's waiting copies were built against it; the new scene's are built now, with the load.
        _readyCopies.Clear();
        _triedCopies.Clear();
        PrepareTemplateCopies();
    }
}
