using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Physics;

/// <summary>Where a wheel touches the ground, and how its tyre is slipping there.</summary>
public struct WheelHit
{
    public Vector3 Point;

    public Vector3 Normal;

    /// <summary>The object of the ground the wheel stands on (the terrain's object, a road's, another body's).</summary>
    public SceneObject? Collider;

    /// <summary>The tyre's rolling direction on the ground.</summary>
    public Vector3 ForwardDir;

    public Vector3 SidewaysDir;

    /// <summary>Slip along the rolling direction: (surface speed - ground speed) / ground speed, with a 1 m/s floor.</summary>
    public float ForwardSlip;

    /// <summary>Slip across the wheel: sideways speed / rolling speed, with a 1 m/s floor.</summary>
    public float SidewaysSlip;

    /// <summary>Suspension force pressing the wheel on the ground, newtons.</summary>
    public float Force;
}
