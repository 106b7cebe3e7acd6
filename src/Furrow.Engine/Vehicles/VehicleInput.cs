namespace Furrow.Engine.Vehicles;

/// <summary>Driving input from somewhere other than the player's devices (an autopilot, the on-screen controls).</summary>
public sealed class VehicleInput
{
    /// <summary>-1 full brake or reverse, 1 full throttle.</summary>
    public float Throttle { get; set; }

    /// <summary>-1 full left, 1 full right.</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    public void Clear()
    {
        Throttle = 0f;
        Steer = 0f;
        Handbrake = false;
    }
}
