// Why it exists: the tractor's engine note follows the road speed, which the vehicle package does not sound by itself.
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Vehicle;

/// <summary>The tractor's engine note: a looping source whose pitch rises with the road speed.</summary>
public sealed class EngineSound : Component
{
    public VehicleDriver? Driver;
    public SoundSource? Source;

    /// <summary>Pitch standing still.</summary>
    public float IdlePitch = 0.7f;

    /// <summary>Pitch at the driver's top speed (and above).</summary>
    public float TopPitch = 1.5f;

    protected override void OnFrame()
    {
        if (Driver is null || Source is null)
        {
            return;
        }
        float top = MathF.Max(1f, Driver.TopSpeed);
        float share = Math.Clamp(MathF.Abs(Driver.SpeedKmh) / top, 0f, 1f);
        Source.Pitch = IdlePitch + (TopPitch - IdlePitch) * share;
    }
}
