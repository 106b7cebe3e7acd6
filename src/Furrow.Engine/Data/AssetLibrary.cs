namespace Furrow.Engine.Data;

/// <summary>
/// Where scene data finds its files and its named assets (sounds, textures, fonts, meshes): each asset kind
/// registers a resolver that turns a name in the data into the thing itself.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<Type, Func<string, object?>> _resolvers = [];

    public AssetLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        Register(name =>
        {
            if (templates.TryGetValue(name, out Template? t))
            {
                return t;
            }
            string? file = PathOf(Path.Combine("templates", name + ".json"));
            if (file is null || !File.Exists(file))
            {
                return null;
            }
            t = new Template(name);
            templates[name] = t;
            return t;
        });
    }

    /// <summary>The asset folder (holds scenes/ and templates/).</summary>
    public string Root { get; }

    public void Register<T>(Func<string, T?> resolve) where T : class => _resolvers[typeof(T)] = resolve;

    public bool Handles(Type t) => _resolvers.ContainsKey(t);

    public bool TryResolve(Type t, string name, out object? asset)
    {
        asset = null;
        if (!_resolvers.TryGetValue(t, out Func<string, object?>? resolve))
        {
            return false;
        }
        // A scene may be built on a worker thread while the frame goes on: the resolvers' caches are not shared at once.
        lock (_resolvers)
        {
            asset = resolve(name);
        }
        return asset is not null;
    }

    public T? Resolve<T>(string name) where T : class => TryResolve(typeof(T), name, out object? a) ? (T?)a : null;

    /// <summary>The full path of a file under the asset folder; null when the name would leave the folder.</summary>
    public string? PathOf(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
