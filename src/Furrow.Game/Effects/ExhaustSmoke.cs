// Why it exists: the mission tractors' stack should smoke the way the engine works, which only the engine note knows.
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Effects;

/// <summary>
/// Puffs from a tractor's stack: a thin grey wisp at idle, faster, denser, darker and larger as the revs and the
/// load (throttle held against towing or a climb) rise.
/// </summary>
public sealed class ExhaustSmoke : Component
{
    public EngineSound? Engine;
    public ParticleEmitter? Emitter;

    /// <summary>Puffs a second at idle and wide open under full load.</summary>
    public float IdleRate = 3f;
    public float FullRate = 24f;

    /// <summary>Grey of the smoke at idle and under full load (0 black, 1 white).</summary>
    public float IdleGrey = 0.6f;
    public float LoadedGrey = 0.2f;

    /// <summary>Opacity at idle and under full load.</summary>
    public float IdleAlpha = 0.25f;
    public float LoadedAlpha = 0.62f;

    protected override void OnFrame()
    {
        if (Engine is null || Emitter is null)
        {
            return;
        }
        float revs = Math.Clamp((Engine.Revs - Engine.IdleRpm) / MathF.Max(1f, Engine.MaxRpm - Engine.IdleRpm), 0f, 1f);
        float load = Engine.Load;
        float work = Math.Clamp(0.35f * revs + 0.65f * load, 0f, 1f);
        Emitter.EmissionRate = (IdleRate + (FullRate - IdleRate) * work) * PictureQuality.Particles(Runtime);
        float grey = IdleGrey + (LoadedGrey - IdleGrey) * load;
        Emitter.StartColor = new Color(grey, grey, grey * 1.02f, IdleAlpha + (LoadedAlpha - IdleAlpha) * work);
        Emitter.StartSpeed = 1.2f + 3f * work;
        Emitter.EndSize = 1.1f + 1.2f * work;
    }
}
