namespace Furrow.Engine.Core;

/// <summary>Builds scene objects from scene data (the data layer reads the files); nothing built is in the scene yet.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Builds a scene that is to replace the running one, from the file (relative to the assets) or, when
    /// <paramref name="json"/> is given, from that text named <paramref name="file"/>. Bad data gives false and the reason.
    /// </summary>
    bool TryBuildScene(string file, string? json, out IReadOnlyList<SceneObject> built, out string? error);

    /// <summary>
    /// Builds a scene file that is to replace the running one later, on any thread: it touches nothing of the running
    /// scene, and names of kept-alive objects resolve against <paramref name="keptAlive"/>. Bad data gives the reason.
    /// </summary>
    SceneBuiltAhead BuildAhead(string file, IReadOnlyList<SceneObject> keptAlive);

    /// <summary>Builds scene data given as text that joins the running scene (its references may name its objects).</summary>
    IReadOnlyList<SceneObject> BuildIntoRunningScene(string json, string fileName);

    /// <summary>Builds one copy of a template into the running scene.</summary>
    SceneObject BuildCopy(string template);
}
