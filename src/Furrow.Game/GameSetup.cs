using Furrow.Engine.Core;

namespace Furrow.Game;

/// <summary>Everything the game registers with a runtime before its first scene: component classes, scenes, assets.</summary>
public static class GameSetup
{
    /// <summary>The scenes by the names their callers use (the menu is asked for as "main" and as "Main").</summary>
    public static readonly IReadOnlyDictionary<string, string> SceneFiles = new Dictionary<string, string>
    {
        ["Loading"] = "scenes/Loading.json",
        ["main"] = "scenes/Main.json",
        ["Main"] = "scenes/Main.json",
        ["Gameplay"] = "scenes/Gameplay.json",
        ["ViewTest"] = "scenes/ViewTest.json",
        ["DriveTest"] = "scenes/DriveTest.json",
        ["Effects"] = "scenes/Effects.json",
        ["Proving"] = "scenes/Proving.json",
    };

    public static void Configure(Runtime runtime)
    {
        runtime.Types.Register(typeof(GameAssembly).Assembly);
        foreach (KeyValuePair<string, string> kv in SceneFiles)
        {
            if (File.Exists(Path.Combine(runtime.Assets.Root, kv.Value)))
            {
                runtime.Scenes.Register(kv.Key, kv.Value);
            }
        }
        Furrow.Engine.Data.BuiltInAssets.Register(runtime);
        Furrow.Engine.Physics.PhysicsWorld.Install(runtime);
        Options.OptionsSystem.Install(runtime);
    }

    /// <summary>
    /// The first file or folder of the game's own that is missing under <paramref name="assetRoot"/> (as a path), or
    /// null when every scene file and the templates are there. A damaged file is found when its scene loads.
    /// </summary>
    public static string? MissingAsset(string assetRoot)
    {
        string templates = Path.Combine(assetRoot, "templates");
        if (!Directory.Exists(assetRoot))
        {
            return assetRoot;
        }
        if (!Directory.Exists(templates))
        {
            return templates;
        }
        foreach (string file in SceneFiles.Values)
        {
            string path = Path.Combine(assetRoot, file);
            if (!File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>A runtime set up as the game runs it, with its files under <paramref name="dataDirectory"/>.</summary>
    public static Runtime CreateRuntime(string? dataDirectory, bool logToStandardOutput = true, bool deterministicAdverts = false, string? assetRoot = null)
    {
        var runtime = Furrow.Engine.Hosting.RuntimeComposition.Create(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            Title = GameVersion.Title,
            LogToStandardOutput = logToStandardOutput,
            DeterministicAdverts = deterministicAdverts,
            AssetRoot = assetRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        Configure(runtime);
        return runtime;
    }
}
