#pragma warning disable IDE1006 // scene data names these fields
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Level;

/// <summary>
/// Guidance for the body walked in a third-person phase: its arrow faces the marker "Cylinder"; the stop volume
/// "ThirdCheck" holds the body still and swaps the on-screen controls.
/// </summary>
public sealed class ThirdScript : Component
{
    public SceneObject? arrow;
    public Placement? target;
    public bool flag = true;
    public SceneObject? Buton1;
    public SceneObject? Buton2;
    public SceneObject? ButonHand;
    public SceneObject? CameraOn;
    public SceneObject? JoyStick;

    protected override void OnStarted() => target = Runtime.Find("Cylinder")?.Placement;

    protected override void OnFrame()
    {
        if (flag && arrow is not null && target is not null && target.Object.Exists)
        {
            arrow.Placement.LookAt(target.Position);
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        Runtime.Log.Write("in trigger check");
        if (other.Tag != "ThirdCheck" || !other.Exists)
        {
            return;
        }
        Runtime.Destroy(other);
        flag = false;
        arrow?.SetActive(false);
        Buton1?.SetActive(true);
        Buton2?.SetActive(true);
        ButonHand?.SetActive(true);
        CameraOn?.SetActive(true);
        JoyStick?.SetActive(false);
        RigidBody? body = Get<RigidBody>();
        if (body is not null)
        {
            // Held by its locks only: the body stays dynamic.
            body.Locks = AxisLocks.All;
        }
    }
}
