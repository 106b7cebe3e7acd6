using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

/// <summary>The runtime's scene builder: scene and template files through the <see cref="SceneLoader"/>.</summary>
public sealed class SceneSource : ISceneSource
{
    private readonly Runtime _runtime;

    public SceneSource(Runtime runtime)
    {
        _runtime = runtime;
    }

    public bool TryBuildScene(string file, string? json, out IReadOnlyList<SceneObject> built, out string? error)
    {
        try
        {
            var loader = new SceneLoader(_runtime);
            built = json is null ? loader.LoadScene(file) : loader.LoadSceneText(json, file);
            error = null;
            return true;
        }
        catch (SceneDataException e)
        {
            built = [];
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault the loader did not foresee still leaves the running scene as it was, and names the file.
            built = [];
            error = $"{file}: {e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    public IReadOnlyList<SceneObject> BuildIntoRunningScene(string json, string fileName) =>
        new SceneLoader(_runtime) { AddsToRunningScene = true }.LoadSceneText(json, fileName);

    public SceneObject BuildCopy(string template) => new SceneLoader(_runtime) { AddsToRunningScene = true }.LoadTemplateInstance(template);
}
