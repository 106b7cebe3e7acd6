#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Vehicle;

/// <summary>One wheel of an axle: the physics world's wheel, the wheel that is seen, and this step's drive state.</summary>
public sealed class WheelInfo
{
    public WheelCollider? collider;
    public SceneObject? visual;

    /// <summary>Drive torque for this wheel in the current step.</summary>
    public float torque;

    /// <summary>Brake torque for this wheel, last computed while braking.</summary>
    public float brakeTorque;

    /// <summary>Result of the last slip test.</summary>
    public bool slip;
}
