using Furrow.Engine.Core;

namespace Furrow.Engine.Vehicles;

/// <summary>The vehicle controller package's driving component: engine torque, top speed, steering lock and brakes.</summary>
public sealed class VehicleDriver : Component
{
    /// <summary>Engine torque in newton-metres shared out to the driven wheels.</summary>
    public float EngineTorque = 2500f;

    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed = 35f;

    /// <summary>Largest steering angle of the front wheels in degrees.</summary>
    public float SteeringLock = 35f;

    public float BrakeTorque = 6000f;
}
