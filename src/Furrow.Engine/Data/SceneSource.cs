/*
 * Builds scene objects from scene files, scene text or templates, using a new SceneLoader for each
 * call so that no loader state carries over. Building a whole scene turns load failures into an
 * error text, while building into the running scene lets them reach the caller. Except when
 * building ahead, the template names the loader met go to the runtime's Scenes, and only after the
 * load has succeeded.
 */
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
            // Only null reads from disk; an empty string still goes to the loader as text.
            built = json is null ? loader.LoadScene(file) : loader.LoadSceneText(json, file);
            // A scene that is built replaces the running one.
            _runtime.Scenes.NoteTemplates(loader.TemplatesNamed, replacing: true);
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

    /// <summary>
    /// Leaves Scenes untouched: the template names travel in the result, for the caller to note. A
    /// failure gives two empty lists and the message, so check the error before using the objects.
    /// </summary>
    public SceneBuiltAhead BuildAhead(string file, IReadOnlyList<SceneObject> keptAlive)
    {
        try
        {
            var loader = new SceneLoader(_runtime) { KeptAlive = keptAlive };
            IReadOnlyList<SceneObject> built = loader.LoadScene(file);
            return new SceneBuiltAhead(built, [.. loader.TemplatesNamed], null);
        }
        catch (SceneDataException e)
        {
            return new SceneBuiltAhead([], [], e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new SceneBuiltAhead([], [], $"{file}: {e.GetType().Name}: {e.Message}");
        }
    }

    public IReadOnlyList<SceneObject> BuildIntoRunningScene(string json, string fileName)
    {
        var loader = new SceneLoader(_runtime) { AddsToRunningScene = true };
        IReadOnlyList<SceneObject> built = loader.LoadSceneText(json, fileName);
        // With replacing false, because these objects join a scene that keeps running.
        _runtime.Scenes.NoteTemplates(loader.TemplatesNamed, replacing: false);
        return built;
    }

    public SceneObject BuildCopy(string template)
    {
        var loader = new SceneLoader(_runtime) { AddsToRunningScene = true };
        SceneObject copy = loader.LoadTemplateInstance(template);
        _runtime.Scenes.NoteTemplates(loader.TemplatesNamed, replacing: false);
        return copy;
    }
}
