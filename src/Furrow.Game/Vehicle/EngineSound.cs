// Why it exists: the vehicle package drives the tractor's wheels but has no engine to hear; this note gives it revs.
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Vehicle;

/// <summary>
/// The mission tractor's engine: revs worked out from its driven wheels' spin through a few gears (a spinning wheel
/// revs it up, the throttle lifts it off idle standing still), and a load from the throttle held against the speed
/// it gives and the climb. The looping source's pitch follows the revs, smoothly through the gear changes, and its
/// loudness the load.
/// </summary>
public sealed class EngineSound : Component
{
    public VehicleDriver? Driver;
    public SoundSource? Source;

    /// <summary>Pitch at idle revs.</summary>
    public float IdlePitch = 0.7f;

    /// <summary>Pitch at the top revs.</summary>
    public float TopPitch = 1.5f;

    public float IdleRpm = 800f;
    public float MaxRpm = 2400f;

    /// <summary>Road speed (km/h) at the top revs of each gear, lowest first; the last is the driver's top speed.</summary>
    public List<float> GearSpeeds = [9f, 20f, 36f];

    /// <summary>The source's volume with the throttle closed and wide open under full load.</summary>
    public float QuietVolume = 0.25f;
    public float LoudVolume = 0.5f;

    /// <summary>How quickly the note follows the revs (per second): a gear change glides rather than jumps.</summary>
    public float Follow = 8f;

    private readonly List<WheelCollider> _driven = [];
    private int _gear;
    private float _rpm;
    private float _load;

    /// <summary>Engine speed now, revolutions per minute.</summary>
    public float Revs => _rpm;

    /// <summary>How hard the engine works, 0 (idling, coasting) to 1 (wide open and held back).</summary>
    public float Load => _load;

    /// <summary>The gear the revs are worked out in, 0 the lowest.</summary>
    public int Gear => _gear;

    protected override void OnStarted()
    {
        _rpm = IdleRpm;
        if (Source is not null)
        {
            Source.Pitch = IdlePitch;
        }
    }

    protected override void OnFrame()
    {
        if (Driver is null)
        {
            return;
        }
        float dt = Runtime.Time.Delta;
        if (dt <= 0f)
        {
            return;
        }
        float throttle = MathF.Abs(Driver.Throttle);
        float wheelKmh = DrivenWheelKmh();
        if (!float.IsFinite(wheelKmh + Driver.SpeedKmh + throttle))
        {
            // A body flung out of the world: keep the note as it was until the physics puts it back.
            return;
        }
        int gears = Math.Max(1, GearSpeeds.Count);
        // Up a gear near the top of this one, down near the bottom of the one below (a little apart, so it does not hunt).
        while (_gear < gears - 1 && wheelKmh > GearTop(_gear) * 0.92f)
        {
            _gear++;
        }
        while (_gear > 0 && wheelKmh < GearTop(_gear - 1) * 0.6f)
        {
            _gear--;
        }
        float share = Math.Clamp(wheelKmh / MathF.Max(1f, GearTop(_gear)), 0f, 1.1f);
        float target = MathF.Max(IdleRpm + (MaxRpm - IdleRpm) * share, IdleRpm + throttle * (MaxRpm - IdleRpm) * 0.3f);
        float k = Math.Clamp(dt * Follow, 0f, 1f);
        _rpm += (target - _rpm) * k;

        // Load: throttle held while the speed stays low (pulling away, towing) and the climb it works against.
        float top = MathF.Max(1f, Driver.TopSpeed);
        float held = throttle * (0.35f + 0.65f * (1f - Math.Clamp(MathF.Abs(Driver.SpeedKmh) / top, 0f, 1f)));
        float climb = MathF.Max(0f, Placement.Forward.Y * (Driver.SpeedKmh >= 0f ? 1f : -1f)) * 4f * throttle;
        float load = float.IsFinite(climb) ? Math.Clamp(held + climb, 0f, 1f) : held;
        _load += (load - _load) * k;

        if (Source is not null)
        {
            float r = Math.Clamp((_rpm - IdleRpm) / MathF.Max(1f, MaxRpm - IdleRpm), 0f, 1.2f);
            Source.Pitch = IdlePitch + (TopPitch - IdlePitch) * r;
            Source.Volume = QuietVolume + (LoudVolume - QuietVolume) * _load;
        }
    }

    private float GearTop(int gear) => GearSpeeds.Count == 0 ? MathF.Max(1f, Driver?.TopSpeed ?? 30f) : GearSpeeds[Math.Clamp(gear, 0, GearSpeeds.Count - 1)];

    // The road speed the driven wheels' spin stands for: a wheel spinning on mud revs the engine as if it rolled.
    private float DrivenWheelKmh()
    {
        if (Driver is null)
        {
            return 0f;
        }
        List<WheelCollider> wheels = Driver.DrivenWheels;
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] is { IsLive: true } w)
            {
                sum += MathF.Abs(w.Rpm) * MathF.Tau / 60f * w.Radius;
                n++;
            }
        }
        return n == 0 ? MathF.Abs(Driver.SpeedKmh) : sum / n * 3.6f;
    }
}
