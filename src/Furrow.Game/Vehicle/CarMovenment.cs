#pragma warning disable IDE1006 // scene data names this class after its old spelling
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Game.Vehicle;

/// <summary>Steers the two front wheel colliders from a slider (degrees) and turns their visible models to match, every frame.</summary>
public sealed class CarMovenment : Component
{
    public Slider? mainSlider;
    public SceneObject? WheelFL;
    public SceneObject? WheelFR;
    public WheelCollider? FL;
    public WheelCollider? FR;

    protected override void OnFrame()
    {
        if (mainSlider is null)
        {
            return;
        }
        if (FL is not null)
        {
            FL.SteerAngle = mainSlider.Value;
        }
        if (FR is not null)
        {
            FR.SteerAngle = mainSlider.Value;
        }
        Pose(WheelFL, mainSlider.Value);
        Pose(WheelFR, mainSlider.Value);
    }

    // The model's local angles become (x, y - steer, z) from the parts of its world orientation's unit quaternion read as
    // degrees: within a degree of the steering angle, within a degree of level, and any spin about the axle dropped.
    // A wheel collider steers to the right for positive angles, which is a negative turn about Y in this world (Y up,
    // forward -Z), so the model turns by minus the slider to show the way the wheel really steers.
    private static void Pose(SceneObject? model, float steer)
    {
        if (model is null)
        {
            return;
        }
        Quaternion q = model.Placement.Rotation;
        model.Placement.LocalEulerAngles = new Vector3(q.X, q.Y - steer, q.Z);
    }
}
