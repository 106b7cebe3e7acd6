namespace Furrow.Engine.Core;

/// <summary>
/// The scenes the game knows, by the names callers use. Loading one replaces the whole scene at the end of the frame.
/// Names never reach the file system: only registered names load, so "../x" or a path on disk is just an unknown name.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    internal SceneRegistry(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The name under which the running scene was loaded, or null before the first.</summary>
    public string? CurrentName { get; internal set; }

    /// <summary>The file of the running scene, relative to the asset folder.</summary>
    public string? CurrentFile { get; internal set; }

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; internal set; }

    /// <summary>
    /// Why the game could not start, or null: a load that failed before the game got past its first scene (the first
    /// scene itself, or the one its loading screen goes on to). Nothing else would ever move the game on from there,
    /// so the window says so, with where the log is, instead of showing the loading screen for ever.
    /// </summary>
    public string? StartFailure { get; internal set; }

    /// <summary>Logs a load that failed; before the game got past its first scene it is the start's failure too.</summary>
    internal void Failed(string message)
    {
        _runtime.Log.Error(message);
        if (LoadCount <= 1)
        {
            StartFailure = message;
        }
    }

    /// <summary>The name asked for this frame, not yet loaded.</summary>
    public string? Requested { get; internal set; }

    public IReadOnlyDictionary<string, string> Files => _files;

    /// <summary>
    /// The templates that the running scene's data names in fields, for the game to spawn copies of later (a list of
    /// effects, say), as against templates placed in the scene itself: one copy of each is built with the scene, for
    /// the first spawn (see <see cref="Runtime.PrepareTemplateCopies"/>).
    /// </summary>
    public IReadOnlyCollection<string> SpawnTemplates => _spawnTemplates;

    private readonly HashSet<string> _spawnTemplates = new(StringComparer.Ordinal);

    /// <summary>Templates named by data just built: a whole new scene starts the set again, additions add to it.</summary>
    internal void NoteTemplates(IEnumerable<string> names, bool replacing)
    {
        if (replacing)
        {
            _spawnTemplates.Clear();
        }
        _spawnTemplates.UnionWith(names);
    }

    /// <summary>Registers a scene file (relative to the asset folder) under a name; several names may share a file.</summary>
    public void Register(string name, string relativeFile) => _files[name] = relativeFile;

    public bool IsRegistered(string name) => _files.ContainsKey(name);

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_files.ContainsKey(name))
        {
            Failed($"there is no scene named '{name}'; staying in '{CurrentName}'");
            return;
        }
        Requested = name;
    }

    /// <summary>
    /// Starts building a scene on a worker thread while the running one goes on (the start-up screen builds the menu
    /// behind it): the next load of that name swaps in what was built, waiting for the build if it has not finished,
    /// and a load error is told then, as for any load. Loading another scene first drops it. Unknown names do nothing.
    /// </summary>
    public void BuildAhead(string name)
    {
        if (_files.TryGetValue(name, out string? file))
        {
            _runtime.StartBuildAhead(name, file);
        }
    }

    /// <summary>The name of the scene being built (or built) ahead and not yet loaded, or null.</summary>
    public string? BuildingAhead => _runtime.AheadName;

    /// <summary>Whether the scene built ahead is ready to swap in (its build on the worker has finished).</summary>
    public bool BuiltAhead => _runtime.AheadReady;

    /// <summary>
    /// The objects of the scene built ahead once its build has finished without error, or null: not in the running
    /// scene, and nothing of them runs; a window readies what they show for the device meanwhile.
    /// </summary>
    public IReadOnlyList<SceneObject>? ObjectsBuiltAhead => _runtime.AheadObjects;

    /// <summary>Loads a scene now (start of the game, tests). Returns false when it could not be loaded.</summary>
    public bool LoadNow(string name)
    {
        Requested = null;
        if (!_files.TryGetValue(name, out string? file))
        {
            Failed($"there is no scene named '{name}'; staying in '{CurrentName}'");
            return false;
        }
        return _runtime.ReplaceScene(name, file);
    }
}
