/*
 * Sets both rear lights from the controller's gear and brake flag, or neither if one is unset.
 */
#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Rendering;

namespace Furrow.Game.Vehicle;

/// <summary>The rear lights: bright while reversing or braking.</summary>
public sealed class Lighting
{
    public Light? rearLeft;
    public Light? rearRight;

    public void Main(CarController controller)
    {
        if (rearLeft is null || rearRight is null)
        {
            return;
        }
        // Runs before inputs are read, so brake is the previous step's, including braking by
        // opposed throttle; gear 0 gives 8, gear 1 unbraked 4.
        float intensity = controller.transmission.gear < 1 || controller.brake ? 8f : 4f;
        rearLeft.Intensity = intensity;
        rearRight.Intensity = intensity;
    }
}
