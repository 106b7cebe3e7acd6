using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using EngineMaterial = Furrow.Engine.Rendering.Material;

namespace Furrow.Engine.Raylib;

// Getting a newly loaded scene onto the device before its first frame is shown, so that its first seconds do not
// stutter while meshes, textures and merged models are made on first sight.
internal sealed unsafe partial class SceneRenderer
{
    private bool _preparing;

    /// <summary>
    /// Draws the whole scene once with nothing culled (every merged model at every detail, every terrain chunk at
    /// both), which makes and uploads everything the view can show and lets the driver build its programs for these
    /// draws; then uploads the meshes and textures of the renderers that are hidden now (checkpoints still to be
    /// revealed, models of other levels) and of one copy of each template the scene spawns later (its effects), built
    /// outside the scene for this and dropped. The caller clears the picture afterwards.
    /// </summary>
    public void Prepare(Runtime runtime, int width, int height)
    {
        // The models of the scene that went are let go at once, so that its meshes can be collected with it.
        ForgetGoneBatches(now: true);
        _preparing = true;
        try
        {
            Draw(runtime, width, height);
        }
        finally
        {
            _preparing = false;
        }
        StartupTrace.Mark("prepare: scene drawn");
        _shelf.SceneShown();
        var renderers = new List<MeshRenderer>();
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(renderers, includeInactive: true);
        }
        StartupTrace.Mark("prepare: renderers listed");
        foreach (SceneObject copy in runtime.PrepareTemplateCopies())
        {
            copy.GetAllInChildren(renderers, includeInactive: true);
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh is not null)
            {
                _cache.Get(r.Mesh);
            }
            if (r.Material is EngineMaterial m)
            {
                _cache.Get(m.MainTexture);
                if (m.CutTexture is not null)
                {
                    _cache.Get(m.CutTexture);
                }
            }
        }
    }
}
