#pragma warning disable IDE1006 // scene data names these fields
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Poses a steering wheel (its own object) and the front wheels from one steering amount, every frame.</summary>
public sealed class SteeringWheelRotation : Component
{
    public float steeringWheelRotationAmount;
    public float wheelRotationDampening = 0.5f;
    public Placement? frontLeftWheel;
    public Placement? frontRightWheel;

    protected override void OnFrame()
    {
        Vector3 own = Placement.EulerAngles;
        Placement.EulerAngles = new Vector3(own.X, own.Y, -steeringWheelRotationAmount);
        // The wheels' yaw is a world angle: it does not follow the heading of what carries them.
        float yaw = steeringWheelRotationAmount * wheelRotationDampening;
        if (frontLeftWheel is not null)
        {
            Vector3 e = frontLeftWheel.EulerAngles;
            frontLeftWheel.EulerAngles = new Vector3(e.X, yaw, e.Z);
        }
        if (frontRightWheel is not null)
        {
            Vector3 e = frontRightWheel.EulerAngles;
            frontRightWheel.EulerAngles = new Vector3(e.X, yaw, e.Z);
        }
    }
}
