#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Audio;

namespace Furrow.Game.Vehicle;

/// <summary>The engine's turbine: spins up towards a speed that follows the engine and adds torque at speed.</summary>
public sealed class Turbine
{
    public float rpm;
    public float spinupSpeedMod = 0.5f;
    public float maxRpm = 100000f;

    /// <summary>Engine speed above which the turbine spins.</summary>
    public float startRpm;

    /// <summary>Extra torque fraction at full turbine speed.</summary>
    public float powerModifier = 0.3f;

    /// <summary>The whistle.</summary>
    public SoundSource? sound;

    public void Main(Engine engine)
    {
        if (engine.currentRpm > startRpm)
        {
            float target = engine.currentRpm * (maxRpm / engine.maxRpm);
            float t = Math.Clamp(engine.StepSeconds * spinupSpeedMod, 0f, 1f);
            rpm += (target - rpm) * t;
            rpm = MathF.Min(rpm, maxRpm);
        }
        else
        {
            rpm = 0f;
        }
    }
}
