#pragma warning disable IDE1006 // scene data names these fields
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Switches an object (an airborne view) on while both front wheels are off the ground with the vehicle above a
/// height, and off again once both touch; one wheel down leaves it as it was.
/// </summary>
public sealed class CheckWheel : Component
{
    public WheelCollider? WheelLF;
    public WheelCollider? WheelRf;
    public bool isGroundedLF;
    public bool isGroundedRF;
    public SceneObject? Camera;
    public float pos;

    protected override void OnStep()
    {
        if (WheelLF is null || WheelRf is null)
        {
            return;
        }
        isGroundedLF = WheelLF.GetGroundHit(out _);
        isGroundedRF = WheelRf.GetGroundHit(out _);
        if (isGroundedLF && isGroundedRF)
        {
            Camera?.SetActive(false);
        }
        else if (!isGroundedLF && !isGroundedRF && Placement.Position.Y > pos)
        {
            Camera?.SetActive(true);
        }
    }
}
