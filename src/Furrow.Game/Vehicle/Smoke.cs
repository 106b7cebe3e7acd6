#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Vehicle;

/// <summary>The exhaust: faster, darker, denser and more opaque smoke as the engine speeds up.</summary>
public sealed class Smoke
{
    public ParticleEmitter? exhaust;

    public void Main(CarController controller)
    {
        if (exhaust is null)
        {
            return;
        }
        float e = controller.engine.currentRpm;
        float m = controller.engine.maxRpm;
        exhaust.StartSpeed = e * 4f / m + 1f;
        float c = e / (m * -3f) + 0.6f;
        exhaust.StartColor = new Color(c, c, c, 1f - c);
        exhaust.EmissionRate = e / m * 40f;
    }
}
