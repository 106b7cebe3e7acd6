using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The lights and particle emitters that are live in a runtime, for the drawing code to find without a walk.</summary>
public sealed class SceneEffects : IRuntimeSystem
{
    public List<Light> Lights { get; } = [];

    public List<ParticleEmitter> Emitters { get; } = [];

    /// <summary>Tyre tracks and other marks pressed into the ground.</summary>
    public List<TrackStrips> Tracks { get; } = [];

    /// <summary>Soft shadows under objects.</summary>
    public List<BlobShadow> Shadows { get; } = [];

    /// <summary>Whether the blob shadows are drawn (the picture preset turns them off).</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>
    /// Whether the shadows (while <see cref="DrawShadows"/>) come from the sun's shadow map, cast by every solid
    /// surface near the view, instead of the blob shadows; a display that cannot draw the map keeps the blobs.
    /// </summary>
    public bool ShadowMap { get; set; }

    /// <summary>Whether the marks in the ground are drawn.</summary>
    public bool DrawTracks { get; set; } = true;

    /// <summary>The runtime's list, made on first use.</summary>
    public static SceneEffects Of(Runtime runtime)
    {
        SceneEffects? e = runtime.System<SceneEffects>();
        if (e is null)
        {
            e = new SceneEffects();
            runtime.AddSystem(e);
        }
        return e;
    }

    public void FixedStep(float seconds)
    {
    }
}
