using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Seconds of scaled time since it was emitted.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>The emitter's start colour when it was emitted (or the colour it was emitted with).</summary>
    public Color Color;

    /// <summary>Scale of the emitter's sizes for this particle.</summary>
    public float Size;
}
