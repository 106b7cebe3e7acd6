using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The lights and particle emitters that are live in a runtime, for the drawing code to find without a walk.</summary>
public sealed class SceneEffects : IRuntimeSystem
{
    public List<Light> Lights { get; } = [];

    public List<ParticleEmitter> Emitters { get; } = [];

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
