// Why it exists: the wheels should answer the ground they turn on; the vehicle package knows the contact, not the look.
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// What the wheels throw up: dust from a wheel rolling or spinning on dry ground (rising with speed and slip), clods
/// from soft ground, stones ahead of a wheel braked hard into a slide, and a splash (spray and a spreading ring)
/// where the vehicle enters water. Each kind goes to its own pooled emitter; the ground's kind comes from the
/// terrain's painted layers (<see cref="Surfaces"/>, one per layer) or <see cref="OtherGround"/>.
/// </summary>
public sealed class WheelSpray : Component
{
    public List<WheelCollider> Wheels = [];

    /// <summary>The surface of each terrain layer, in the terrain's layer order.</summary>
    public List<GroundSurface> Surfaces = [];

    /// <summary>Ground that is not a terrain (a bridge deck, a ramp, another body); none throws nothing.</summary>
    public GroundSurface? OtherGround;

    public ParticleEmitter? Dust;
    public ParticleEmitter? Mud;
    public ParticleEmitter? Gravel;
    public ParticleEmitter? Splash;

    /// <summary>Plays the splash when the vehicle enters water.</summary>
    public SoundSource? SplashSource;
    public SoundClip? SplashClip;

    /// <summary>Dust a second per metre a second of a wheel's ground and slip speed, at full dust.</summary>
    public float DustRate = 5f;

    /// <summary>Clods a second per metre a second of a wheel's surface speed and slip, at full mud.</summary>
    public float MudRate = 2.5f;

    /// <summary>Stones a second per metre a second of a sliding wheel's speed, at full gravel.</summary>
    public float GravelRate = 6f;

    /// <summary>Drops thrown up by one wheel entering water.</summary>
    public int SplashDrops = 40;

    /// <summary>Below this speed (ground and slip together, metres per second) a wheel throws nothing.</summary>
    public float Quiet = 0.4f;

    private float[] _owedDust = [];
    private float[] _owedMud = [];
    private float[] _owedGravel = [];
    private readonly GroundSurface _mix = new();
    private double _lastSplash = double.NegativeInfinity;

    /// <summary>Splashes made so far (each water entry).</summary>
    public int Splashes { get; private set; }

    protected override void OnStarted()
    {
        _owedDust = new float[Wheels.Count];
        _owedMud = new float[Wheels.Count];
        _owedGravel = new float[Wheels.Count];
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.Delta;
        if (dt <= 0f || _owedDust.Length != Wheels.Count)
        {
            return;
        }
        float amount = PictureQuality.Particles(Runtime);
        for (int i = 0; i < Wheels.Count; i++)
        {
            WheelCollider? w = Wheels[i];
            if (w is null || !w.IsLive || !w.GetGroundHit(out WheelHit hit))
            {
                _owedDust[i] = _owedMud[i] = _owedGravel[i] = 0f;
                continue;
            }
            WheelGround.Motion(w, hit, out float ground, out float surface, out float across);
            if (!float.IsFinite(ground + surface + across))
            {
                // A body flung out of the world has no speed to go by until the physics puts it back.
                _owedDust[i] = _owedMud[i] = _owedGravel[i] = 0f;
                continue;
            }
            float slip = MathF.Abs(surface - ground) + MathF.Abs(across);
            float pace = MathF.Abs(ground) + slip;
            if (pace < Quiet)
            {
                _owedDust[i] = _owedMud[i] = _owedGravel[i] = 0f;
                continue;
            }
            WheelGround.Mix(hit, Surfaces, OtherGround, _mix);
            Vector3 back = hit.ForwardDir * -MathF.Sign(surface == 0f ? ground : surface);
            Vector3 bodyV = w.AttachedBody?.PointVelocity(hit.Point) ?? Vector3.Zero;
            if (Dust is not null && _mix.Dust > 0f)
            {
                _owedDust[i] += DustRate * _mix.Dust * amount * (MathF.Abs(ground) + 2f * slip) * dt;
                while (_owedDust[i] >= 1f)
                {
                    _owedDust[i] -= 1f;
                    ThrowDust(Dust, hit, back, bodyV, slip);
                }
            }
            if (Mud is not null && _mix.Mud > 0f)
            {
                _owedMud[i] += MudRate * _mix.Mud * amount * (0.25f * MathF.Abs(surface) + 2f * MathF.Max(0f, MathF.Abs(surface) - MathF.Abs(ground))) * dt;
                while (_owedMud[i] >= 1f)
                {
                    _owedMud[i] -= 1f;
                    ThrowClod(Mud, hit, back, bodyV, MathF.Abs(surface), w.Radius);
                }
            }
            // Braked hard: the tyre turns clearly slower than it travels, at a speed where stones fly.
            bool skidding = MathF.Abs(ground) > 2.5f && MathF.Abs(surface) < MathF.Abs(ground) * 0.7f;
            if (Gravel is not null && _mix.Gravel > 0f && skidding)
            {
                _owedGravel[i] += GravelRate * _mix.Gravel * amount * (MathF.Abs(ground) - MathF.Abs(surface)) * dt;
                while (_owedGravel[i] >= 1f)
                {
                    _owedGravel[i] -= 1f;
                    ThrowStone(Gravel, hit, bodyV);
                }
            }
            else
            {
                _owedGravel[i] = 0f;
            }
        }
    }

    private static readonly Color Pale = new(0.9f, 0.84f, 0.72f);

    private static Vector3 Jitter(ParticleEmitter e, float size) =>
        new((e.NextRandom() * 2f - 1f) * size, (e.NextRandom() * 2f - 1f) * size, (e.NextRandom() * 2f - 1f) * size);

    private void ThrowDust(ParticleEmitter e, in WheelHit hit, Vector3 back, Vector3 bodyV, float slip)
    {
        Vector3 at = hit.Point + hit.Normal * 0.2f + back * 0.35f + Jitter(e, 0.25f);
        Vector3 v = bodyV * 0.35f + hit.Normal * (0.5f + e.NextRandom() * 0.9f) + back * MathF.Min(3f, 0.6f + slip * 0.5f) + Jitter(e, 0.5f);
        // Dry dust is paler than the ground it rises from.
        float shade = 0.92f + e.NextRandom() * 0.16f;
        Color c = Color.Lerp(_mix.Color, Pale, 0.45f);
        e.Emit(at, v, new Color(c.R * shade, c.G * shade, c.B * shade, 0.5f), 0.8f + e.NextRandom() * 0.6f);
    }

    private void ThrowClod(ParticleEmitter e, in WheelHit hit, Vector3 back, Vector3 bodyV, float rim, float radius)
    {
        // From the back of the tyre, flung along its turning surface and up.
        Vector3 at = hit.Point + hit.Normal * (radius * 0.6f) + back * (radius * 0.8f) + Jitter(e, 0.15f);
        Vector3 v = bodyV * 0.6f + back * MathF.Min(6f, rim * 0.5f + 0.5f) + hit.Normal * (2f + e.NextRandom() * 2.5f) + Jitter(e, 0.8f);
        Color c = _mix.Color;
        float dark = 0.45f + e.NextRandom() * 0.2f;
        e.Emit(at, v, new Color(c.R * dark, c.G * dark, c.B * dark, 1f), 0.7f + e.NextRandom() * 0.7f);
    }

    private static void ThrowStone(ParticleEmitter e, in WheelHit hit, Vector3 bodyV)
    {
        // Pushed ahead and out by the sliding tyre.
        Vector3 at = hit.Point + hit.Normal * 0.08f + Jitter(e, 0.2f);
        Vector3 side = hit.SidewaysDir * ((e.NextRandom() * 2f - 1f) * 2.5f);
        Vector3 v = bodyV * 0.8f + hit.Normal * (1f + e.NextRandom() * 2f) + side;
        float g = 0.5f + e.NextRandom() * 0.25f;
        e.Emit(at, v, new Color(g, g * 0.97f, g * 0.92f, 1f), 0.6f + e.NextRandom() * 0.6f);
    }

    protected override void OnTriggerEnter(SceneObject other) => Water(other);

    protected override void OnTouchBegin(SceneObject other) => Water(other);

    private void Water(SceneObject other)
    {
        if (other.Tag != "Water")
        {
            return;
        }
        // The body and each wheel reach the water within moments of each other: one splash for them all.
        double now = Runtime.Time.RealNow;
        if (now - _lastSplash < 0.5)
        {
            return;
        }
        _lastSplash = now;
        Splashes++;
        SplashSource?.PlayOnce(SplashClip);
        if (Splash is null)
        {
            return;
        }
        float level = SurfaceOf(other);
        float amount = PictureQuality.Particles(Runtime);
        Vector3 bodyV = Get<RigidBody>()?.Velocity ?? Vector3.Zero;
        int drops = (int)(SplashDrops * amount);
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (Wheels[i] is not { IsLive: true } w)
            {
                continue;
            }
            w.GetWorldPose(out Vector3 p, out _);
            SplashAt(Splash, new Vector3(p.X, level, p.Z), bodyV, drops);
        }
        SplashAt(Splash, new Vector3(Placement.Position.X, level, Placement.Position.Z), bodyV, drops);
    }

    private static void SplashAt(ParticleEmitter e, Vector3 at, Vector3 bodyV, int drops)
    {
        var spray = new Color(0.85f, 0.92f, 1f, 0.85f);
        for (int n = 0; n < drops; n++)
        {
            float a = e.NextRandom() * MathF.Tau;
            float out_ = 0.5f + e.NextRandom() * 2.5f;
            var v = new Vector3(MathF.Cos(a) * out_, 2.5f + e.NextRandom() * 4f, MathF.Sin(a) * out_) + bodyV * 0.3f;
            e.Emit(at + new Vector3(MathF.Cos(a), 0.1f, MathF.Sin(a)) * 0.3f, v, spray, 0.6f + e.NextRandom() * 0.6f);
        }
        // The ring: drops on a circle moving out over the surface, lasting a little longer.
        var ring = new Color(0.9f, 0.95f, 1f, 0.6f);
        int around = Math.Max(8, drops / 2);
        for (int n = 0; n < around; n++)
        {
            float a = n * MathF.Tau / around;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            e.Emit(at + dir * 0.6f + new Vector3(0f, 0.05f, 0f), dir * 2.2f + new Vector3(0f, 0.9f, 0f), ring, 1.3f, 1.5f);
        }
    }

    // The water's surface: its "Surface" child where it has one, else the top of the volume's object.
    private static float SurfaceOf(SceneObject water)
    {
        SceneObject? s = water.Find("Surface");
        return (s ?? water).Placement.Position.Y;
    }
}
