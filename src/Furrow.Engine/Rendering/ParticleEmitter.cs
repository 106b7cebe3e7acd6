using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Emits soft, camera-facing particles from its object along its up direction: <see cref="EmissionRate"/> a second
/// at <see cref="StartSpeed"/> with <see cref="StartColor"/>, each living <see cref="Lifetime"/> seconds while it grows
/// from <see cref="StartSize"/> to <see cref="EndSize"/> and fades out. Simulated on scaled time (slow motion slows the
/// smoke too) in a fixed pool: nothing is allocated per particle.
/// </summary>
public sealed class ParticleEmitter : Component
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

    /// <summary>Most particles alive at once; further emissions wait for a free place.</summary>
    public int MaxParticles = 256;

    private Particle[] _pool = [];
    private int _count;
    private float _owed;
    private Random _random = new(17);

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Diameter of a particle at its age.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * Math.Clamp(p.Age / MathF.Max(1e-4f, p.Lifetime), 0f, 1f);

    /// <summary>Colour of a particle at its age: its start colour fading in quickly and out over its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        float t = Math.Clamp(p.Age / MathF.Max(1e-4f, p.Lifetime), 0f, 1f);
        float fade = MathF.Min(1f, t * 10f) * (1f - t);
        return new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A * fade);
    }

    protected internal override void OnCreated()
    {
        _pool = new Particle[Math.Max(1, MaxParticles)];
        _random = new Random(Object.Name.Length * 7919 + 17);
    }

    protected internal override void OnEnabled() => SceneEffects.Of(Runtime).Emitters.Add(this);

    protected internal override void OnDisabled() => SceneEffects.Of(Runtime).Emitters.Remove(this);

    protected internal override void OnFrame() => Simulate(Runtime.Time.Delta);

    /// <summary>Moves the particles on by <paramref name="seconds"/> of scaled time and emits the ones due.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        float keep = MathF.Exp(-MathF.Max(0f, Drag) * seconds);
        Vector3 lift = new(0f, Lift * seconds, 0f);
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
            _pool[_count++] = new Particle
            {
                Position = origin + v * back,
                Velocity = v,
                Age = back,
                Lifetime = MathF.Max(0.05f, Lifetime),
                Color = StartColor,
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
