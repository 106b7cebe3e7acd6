#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by

namespace Furrow.Game.Vehicle;

/// <summary>One axle of a vehicle: its two wheels, whether it drives and steers, and this step's torque and speed.</summary>
public sealed class AxleInfo
{
    public WheelInfo leftWheel = new();
    public WheelInfo rightWheel = new();
    public bool motor = true;
    public bool steering;

    /// <summary>Factor on the steering angle for this axle's wheels (negative steers the other way).</summary>
    public float steerCoeff;

    /// <summary>Drive torque given to this axle in the current step.</summary>
    public float torque;

    /// <summary>Mean of the absolute rpm of the two wheels.</summary>
    public float axleRpm;
}
