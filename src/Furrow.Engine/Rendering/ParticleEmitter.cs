using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Data;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Emits soft, camera-facing particles from its object along its up direction: <see cref="EmissionRate"/> a second
/// at <see cref="StartSpeed"/> with <see cref="StartColor"/>, each living <see cref="Lifetime"/> seconds while it grows
/// from <see cref="StartSize"/> to <see cref="EndSize"/>, turns towards <see cref="EndTint"/> and fades out.
/// <see cref="Emit"/> adds single particles with their own place, velocity and colour (spray thrown by a wheel).
/// Simulated on scaled time (slow motion slows the smoke too) in a fixed pool: nothing is allocated per particle.
/// </summary>
public sealed class ParticleEmitter : Component, ILimitedValues
{
    public float StartSpeed = 1f;

    public Color StartColor = Color.White;

    /// <summary>Particles per second.</summary>
    public float EmissionRate = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 2f;

    /// <summary>Diameter at birth and at the end of its life, metres.</summary>
    public float StartSize = 0.25f;

    public float EndSize = 1.2f;

    /// <summary>How far the start direction wanders from the object's up axis (0 none, 1 about 45 degrees).</summary>
    public float Spread = 0.25f;

    /// <summary>Acceleration along world up, metres per second squared (smoke rises a little).</summary>
    public float Lift = 0.4f;

    /// <summary>How quickly the particles lose their speed to the air, per second.</summary>
    public float Drag = 1.2f;

    /// <summary>Acceleration along world down, metres per second squared (clods and drops fall; smoke has none).</summary>
    public float Gravity;

    /// <summary>What a particle's colour is multiplied by at the end of its life (white: it keeps its colour).</summary>
    public Color EndTint = Color.White;

    /// <summary>Drawn with a hard-edged dot (clods, gravel, drops) instead of the soft puff.</summary>
    public bool Sharp;

    /// <summary>Simulated on unscaled time: the spray goes on while the game is slowed at the end of a level.</summary>
    public bool UnscaledTime;

    /// <summary>Most particles alive at once; further emissions wait for a free place.</summary>
    public int MaxParticles = 256;

    private Particle[] _pool = [];
    private int _count;
    private float _owed;
    private Random _random = new(17);

    /// <summary>Particles emitted since the emitter was created (by its rate and by <see cref="Emit"/>).</summary>
    public long Emitted { get; private set; }

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Diameter of a particle at its age.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * Math.Clamp(p.Age / MathF.Max(1e-4f, p.Lifetime), 0f, 1f)) * (p.Size > 0f ? p.Size : 1f);

    /// <summary>Colour of a particle at its age, turned towards <see cref="EndTint"/> over its life and faded.</summary>
    public Color TintOf(in Particle p)
    {
        Color c = ColorOf(p);
        float t = Math.Clamp(p.Age / MathF.Max(1e-4f, p.Lifetime), 0f, 1f);
        Color e = EndTint;
        return new Color(c.R * (1f + (e.R - 1f) * t), c.G * (1f + (e.G - 1f) * t), c.B * (1f + (e.B - 1f) * t), c.A * (1f + (e.A - 1f) * t));
    }

    /// <summary>How many more particles fit in the pool now.</summary>
    public int Room => _pool.Length - _count;

    /// <summary>
    /// Adds one particle at <paramref name="position"/> moving at <paramref name="velocity"/>, with its own colour and
    /// a size scale; false (and nothing added) when the pool is full.
    /// </summary>
    public bool Emit(Vector3 position, Vector3 velocity, Color color, float size = 1f, float lifetimeScale = 1f)
    {
        if (_count == _pool.Length || !float.IsFinite(position.X + position.Y + position.Z + velocity.X + velocity.Y + velocity.Z))
        {
            return false;
        }
        Emitted++;
        _pool[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(0.05f, Lifetime * Math.Clamp(lifetimeScale, 0.1f, 4f)),
            Color = color,
            Size = MathF.Max(0.05f, size),
        };
        return true;
    }

    /// <summary>A random number in [0, 1) from the emitter's own sequence (the same run gives the same spray).</summary>
    public float NextRandom() => _random.NextSingle();

    /// <summary>Colour of a particle at its age: its start colour fading in quickly and out over its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        float t = Math.Clamp(p.Age / MathF.Max(1e-4f, p.Lifetime), 0f, 1f);
        float fade = MathF.Min(1f, t * 10f) * (1f - t);
        return new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A * fade);
    }

    protected internal override void OnCreated()
    {
        MakePool();
        _random = new Random(Object.Name.Length * 7919 + 17);
    }

    private void MakePool()
    {
        int size = Math.Max(1, MaxParticles);
        if (_pool.Length != size)
        {
            _pool = new Particle[size];
            _count = 0;
        }
    }

    /// <summary>The most particles an emitter may keep.</summary>
    public const int MaxPool = 100_000;

    (string Field, string Problem)? ILimitedValues.FirstBadValue()
    {
        if (SceneNumbers.Positive(MaxParticles, MaxPool) is { } bad)
        {
            return (nameof(MaxParticles), bad);
        }
        // The pool is made with the data: a copy of an effect built with the scene and spawned in play (a splash, the
        // viewer's dust) then makes none.
        MakePool();
        return null;
    }

    protected internal override void OnEnabled() => SceneEffects.Of(Runtime).Emitters.Add(this);

    protected internal override void OnDisabled() => SceneEffects.Of(Runtime).Emitters.Remove(this);

    protected internal override void OnFrame() => Simulate(UnscaledTime ? Runtime.Time.RealDelta : Runtime.Time.Delta);

    /// <summary>Moves the particles on by <paramref name="seconds"/> of scaled time and emits the ones due.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        float keep = MathF.Exp(-MathF.Max(0f, Drag) * seconds);
        Vector3 lift = new(0f, (Lift - Gravity) * seconds, 0f);
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _pool[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = p.Velocity * keep + lift;
            p.Position += p.Velocity * seconds;
            i++;
        }
        float rate = float.IsFinite(EmissionRate) ? MathF.Max(0f, EmissionRate) : 0f;
        _owed += rate * seconds;
        if (_owed < 1f)
        {
            return;
        }
        Placement pl = Placement;
        Vector3 origin = pl.Position;
        Vector3 up = pl.Up;
        Vector3 right = pl.Right;
        Vector3 forward = pl.Forward;
        int due = (int)_owed;
        _owed -= due;
        for (int n = 0; n < due; n++)
        {
            if (_count == _pool.Length)
            {
                _owed = 0f;
                break;
            }
            // Spread the births of one frame over the distance they would have travelled.
            float back = seconds * (n + 0.5f) / due;
            float a = (_random.NextSingle() * 2f - 1f) * Spread;
            float b = (_random.NextSingle() * 2f - 1f) * Spread;
            Vector3 dir = Vector3.Normalize(up + right * a + forward * b);
            Vector3 v = dir * StartSpeed;
            Emitted++;
            _pool[_count++] = new Particle
            {
                Position = origin + v * back,
                Velocity = v,
                Age = back,
                Lifetime = MathF.Max(0.05f, Lifetime),
                Color = StartColor,
                Size = 1f,
            };
        }
    }

    /// <summary>Forgets every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        _owed = 0f;
    }
}
