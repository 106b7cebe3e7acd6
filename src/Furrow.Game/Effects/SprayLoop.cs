using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// Feeds an emitter the way a wheel would, on its own, for an effect shown by itself (the effects viewer): a burst
/// every <see cref="Period"/> seconds (a crown of drops thrown up and out when <see cref="Crown"/>) and a steady
/// stream of <see cref="Rate"/> a second, each at <see cref="Velocity"/> plus up to <see cref="Jitter"/> at random,
/// from within <see cref="Radius"/> of the object.
/// </summary>
public sealed class SprayLoop : Component
{
    public ParticleEmitter? Emitter;

    public float Period = 1.6f;

    public int Burst;

    public float Rate;

    public Vector3 Velocity = new(0f, 1f, 0f);

    public float Jitter = 0.5f;

    public float Radius = 0.3f;

    /// <summary>A burst throws its particles outwards around the object (a splash's crown and ring).</summary>
    public bool Crown;

    public Color Color = Color.White;

    /// <summary>How much the size of one particle may vary (0: all alike).</summary>
    public float SizeSpread = 0.5f;

    private float _sinceBurst = float.MaxValue;
    private float _owed;

    protected override void OnFrame()
    {
        if (Emitter is null)
        {
            return;
        }
        float dt = Runtime.Time.Delta;
        _sinceBurst += dt;
        if (Burst > 0 && _sinceBurst >= Period)
        {
            _sinceBurst = 0f;
            for (int i = 0; i < Burst; i++)
            {
                Throw(Emitter, Crown ? i * MathF.Tau / Burst : -1f);
            }
        }
        _owed += MathF.Max(0f, Rate) * dt;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            Throw(Emitter, -1f);
        }
    }

    private void Throw(ParticleEmitter e, float around)
    {
        Vector3 at = Placement.Position;
        Vector3 v = Velocity;
        Vector3 rnd = new((e.NextRandom() * 2f - 1f), (e.NextRandom() * 2f - 1f), (e.NextRandom() * 2f - 1f));
        if (around >= 0f)
        {
            // Outwards on a circle, a little off its even spacing.
            float a = around + (e.NextRandom() - 0.5f) * 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float speed = 0.6f + e.NextRandom() * 2.2f;
            at += dir * Radius;
            v = new Vector3(dir.X * speed, Velocity.Y * (0.4f + e.NextRandom() * 0.9f), dir.Z * speed);
        }
        else
        {
            at += new Vector3(rnd.X, 0f, rnd.Z) * Radius;
        }
        e.Emit(at, v + rnd * Jitter, Color, 1f + (e.NextRandom() * 2f - 1f) * SizeSpread);
    }
}
