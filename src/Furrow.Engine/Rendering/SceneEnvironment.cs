using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The scene's ambient light, fog and sky (one per scene; the first live one counts).</summary>
public sealed class SceneEnvironment : Component
{
    public Color Ambient = new(0.45f, 0.48f, 0.55f);

    public bool Fog = true;

    public Color FogColor = new(0.70f, 0.78f, 0.86f);

    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity = 0.004f;

    public Color SkyTop = new(0.30f, 0.52f, 0.85f);

    public Color SkyHorizon = new(0.78f, 0.86f, 0.94f);

    /// <summary>The sky dome's material; its "_Tint" fades the sky.</summary>
    public Material Sky = new() { Unlit = true };

    /// <summary>The environment that lights the running scene (the first live one, as the renderer takes it), or null.</summary>
    public static SceneEnvironment? Of(Runtime runtime)
    {
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneEnvironment? e = roots[i].GetInChildren<SceneEnvironment>();
            if (e is not null && e.IsLive)
            {
                return e;
            }
        }
        return null;
    }
}
