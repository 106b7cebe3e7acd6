#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Audio;

namespace Furrow.Game.Vehicle;

/// <summary>
/// The engine note: pitch follows engine speed (with a little jitter, slower in slow motion), volume follows throttle
/// and engine speed; the turbine's whistle follows the turbine.
/// </summary>
public sealed class Sound
{
    /// <summary>The first sound source on the vehicle's object, looked up every step.</summary>
    public SoundSource? audio;
    public float oldPitch;
    public float targetPitch;
    public float targetVolume;

    private readonly Random _jitter = new();

    public void Main(CarController controller)
    {
        Engine engine = controller.engine;
        float dt = controller.StepSeconds;
        audio = controller.Object.Get<SoundSource>();
        if (audio is not null)
        {
            oldPitch = audio.Pitch;
            targetPitch = (engine.currentRpm - engine.minRpm) / engine.maxRpm * 2.4f + 1f;
            targetPitch += _jitter.NextSingle() * 0.2f - 0.1f;
            targetPitch = MathF.Min(targetPitch, 10f);
            float scale = controller.Runtime.Time.Scale;
            float pitch;
            if (scale < 0.9f)
            {
                targetPitch *= scale;
                pitch = Lerp(oldPitch, targetPitch, dt * 20f);
            }
            else
            {
                pitch = Lerp(oldPitch, targetPitch, oldPitch < targetPitch ? dt * 16f : dt * 12f);
            }
            audio.Pitch = pitch;
            targetVolume = MathF.Abs(controller.inputs.yAxis) * 0.1f + 0.3f + (engine.currentRpm - engine.minRpm) / engine.maxRpm * 0.15f;
            audio.Volume = targetVolume;
        }
        if (engine.hasTurbine && engine.turbine.sound is { } whistle)
        {
            float r = engine.turbine.rpm / engine.turbine.maxRpm;
            whistle.Volume = r * 0.1f;
            whistle.Pitch = r * 0.5f + 0.1f;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
