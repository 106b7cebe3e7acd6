using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Game;

namespace SceneCheck;

/// <summary>
/// What the game's components rely on in its scenes, beyond what the loader proves (that files build and references
/// resolve): the names they look up, the tags, lists with one entry per level, and widgets a player can reach.
/// Each breach is one line: the file, the object and what is wrong.
/// </summary>
public static partial class SceneContract
{
    /// <summary>The scene the levels live in; its level count is what every per-level list must match.</summary>
    public const string LevelScene = "scenes/Gameplay.json";

    /// <summary>Checks every scene the game registers.</summary>
    public static IReadOnlyList<string> CheckGame(string assetRoot)
    {
        var breaches = new List<string>();
        using Runtime runtime = GameSetup.CreateRuntime(null, logToStandardOutput: false, deterministicAdverts: true, assetRoot: assetRoot);
        var files = GameSetup.SceneFiles.Values.Distinct().OrderBy(f => f != LevelScene).ThenBy(f => f, StringComparer.Ordinal).ToList();
        int? levels = null;
        foreach (string file in files)
        {
            IReadOnlyList<SceneObject>? roots = Load(runtime, file, null, breaches);
            if (roots is not null)
            {
                levels ??= LevelCount(roots);
                CheckScene(file, roots, levels, breaches);
            }
        }
        return breaches;
    }

    /// <summary>Checks scene data given as text (its own level count, if it has levels, or <paramref name="levels"/>).</summary>
    public static IReadOnlyList<string> CheckText(string assetRoot, string file, string json, int? levels = null)
    {
        var breaches = new List<string>();
        using Runtime runtime = GameSetup.CreateRuntime(null, logToStandardOutput: false, deterministicAdverts: true, assetRoot: assetRoot);
        IReadOnlyList<SceneObject>? roots = Load(runtime, file, json, breaches);
        if (roots is not null)
        {
            CheckScene(file, roots, LevelCount(roots) ?? levels, breaches);
        }
        return breaches;
    }

    private static IReadOnlyList<SceneObject>? Load(Runtime runtime, string file, string? json, List<string> breaches)
    {
        try
        {
            // The loader already refuses unknown components and fields, dangling references and controls bound to
            // operations that do not exist: its message is the breach.
            var loader = new SceneLoader(runtime);
            return json is null ? loader.LoadScene(file) : loader.LoadSceneText(json, file);
        }
        catch (SceneDataException e)
        {
            breaches.Add(OneLine(e.Message));
            return null;
        }
    }

    private static void CheckScene(string file, IReadOnlyList<SceneObject> roots, int? levels, List<string> breaches)
    {
        var all = new List<SceneObject>();
        foreach (SceneObject r in roots)
        {
            Collect(r, all);
        }
        CheckTags(file, all, breaches);
        CheckLevels(file, roots, all, levels, breaches);
        CheckWidgets(file, all, breaches);
    }

    private static void CheckTags(string file, List<SceneObject> all, List<string> breaches)
    {
        foreach (SceneObject o in all)
        {
            if (!GameTags.All.Contains(o.Tag))
            {
                breaches.Add($"{file}: object '{o.Path}': tag '{o.Tag}' is not one of the game's tags ({string.Join(", ", GameTags.All)})");
            }
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (SceneObject c in o.Children)
        {
            Collect(c, into);
        }
    }

    private static IEnumerable<T> ComponentsOf<T>(List<SceneObject> all) where T : Component
    {
        foreach (SceneObject o in all)
        {
            foreach (Component c in o.Components)
            {
                if (c is T t)
                {
                    yield return t;
                }
            }
        }
    }

    /// <summary>Active by its own flag and every parent's, as it stands in the data.</summary>
    private static bool ActiveInData(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private static string OneLine(string s) => s.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
}
