#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Vehicle;

/// <summary>The player's steering and throttle for one physics step, and the keys that flip the rules or brake.</summary>
public sealed class Inputs
{
    /// <summary>Steering, -1 (left) to 1 (right).</summary>
    public float xAxis;

    /// <summary>Throttle, -1 (back) to 1 (forward).</summary>
    public float yAxis;

    /// <summary>The sign of <see cref="yAxis"/>.</summary>
    public float direction;

    public void Main(CarController controller)
    {
        InputState input = controller.Runtime.Input;
        if (input.Platform == "Android")
        {
            // Tilting the device steers and drives.
            xAxis = input.Acceleration.X;
            yAxis = input.Acceleration.Y;
        }
        else
        {
            xAxis = input.Axis("Horizontal");
            yAxis = input.Axis("Vertical");
        }
        xAxis = Math.Clamp(xAxis, -1f, 1f);
        yAxis = Math.Clamp(yAxis, -1f, 1f);
        direction = yAxis > 0f ? 1f : yAxis < 0f ? -1f : 0f;
        if (input.IsHeld(Key.Q))
        {
            controller.awd = !controller.awd;
        }
        if (input.IsHeld(Key.E))
        {
            controller.abs = !controller.abs;
        }
        if (input.IsHeld(Key.Space))
        {
            controller.brake = true;
            controller.brakeTorque = controller.maxBrakeTorque;
        }
        else
        {
            controller.brake = false;
            controller.brakeTorque = 0f;
        }
    }
}
