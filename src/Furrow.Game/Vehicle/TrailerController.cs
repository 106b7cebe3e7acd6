#pragma warning disable IDE1006 // the trailer keeps the field names its scenes bind it by
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Vehicle;

/// <summary>A trailer on a hitch joint: its wheels brake while the towing vehicle brakes and roll free otherwise.</summary>
public sealed class TrailerController : Component
{
    public List<TrailerAxleInfo> trailerAxleInfos = [];
    public float trailerBrakeTorque = 100000f;

    /// <summary>Number of trailer wheels, set when the component starts.</summary>
    public float axleNo;
    public Joint? joint;
    public SceneObject? tractor;

    protected override void OnStarted()
    {
        joint = Get<Joint>();
        tractor = joint?.ConnectedBody?.Object;
        axleNo = 2 * trailerAxleInfos.Count;
    }

    protected override void OnStep() => UpdateWheelVisuals(trailerAxleInfos);

    public void UpdateWheelVisuals(List<TrailerAxleInfo> axles)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            UpdateWheel(axles[i].leftWheel);
            UpdateWheel(axles[i].rightWheel);
        }
    }

    public void UpdateWheel(WheelInfo wheel)
    {
        WheelCollider? c = wheel.collider;
        if (c is null)
        {
            return;
        }
        if (wheel.visual is not null)
        {
            c.GetWorldPose(out Vector3 position, out Quaternion rotation);
            wheel.visual.Placement.Set(position, rotation);
        }
        // An unhitched trailer (nothing to follow) rolls free.
        CarController? car = tractor?.Get<CarController>();
        if (car is not null && car.brake)
        {
            c.BrakeTorque = trailerBrakeTorque / axleNo;
        }
        else
        {
            c.BrakeTorque = 0f;
            c.MotorTorque = 5f;
        }
    }
}
