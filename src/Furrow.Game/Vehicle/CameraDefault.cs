#pragma warning disable IDE1006 // the orbit camera keeps the field names its scenes bind it by
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>
/// The orbit camera: circles <see cref="TargetLookAt"/> while the left button drags, zooms with the wheel, and
/// follows with critically damped smoothing. Its target is also the vehicle that is driven.
/// </summary>
public sealed class CameraDefault : Component
{
    public SceneObject? TargetLookAt;
    public float Distance;
    public float DistanceMin = 3f;
    public float DistanceMax = 10f;
    public float mouseX;
    public float mouseY;
    public float startingDistance;
    public float desiredDistance;
    public float X_MouseSensitivity = 5f;
    public float Y_MouseSensitivity = 5f;
    public float MouseWheelSensitivity = 5f;
    public float Y_MinLimit = -40f;
    public float Y_MaxLimit = 80f;
    public float DistanceSmooth = 0.05f;
    public float velocityDistance;
    public Vector3 desiredPosition;
    public float X_Smooth = 0.05f;
    public float Y_Smooth = 0.1f;
    public float velX;
    public float velY;
    public float velZ;
    public Vector3 position;

    protected override void OnStarted()
    {
        Distance = Math.Clamp(Distance, DistanceMin, DistanceMax);
        mouseX = 0f;
        mouseY = 10f;
        startingDistance = Distance;
        desiredDistance = Distance;
    }

    /// <summary>Back to the start view.</summary>
    public void Reset()
    {
        mouseX = 0f;
        mouseY = 10f;
        Distance = startingDistance;
        desiredDistance = startingDistance;
    }

    protected override void OnAfterFrame()
    {
        if (TargetLookAt is null)
        {
            return;
        }
        HandlePlayerInput();
        CalculateDesiredPosition();
        UpdatePosition();
    }

    // A drag turns the camera only when it began on the 3D view: one that began on a widget (the red tractor's
    // steering slider) belongs to the widget.
    private bool _dragging;
    private bool _lifted;

    /// <summary>How far above the ground (or the top of whatever stands under it, a vehicle too) the camera keeps, metres.</summary>
    public float Clearance = 0.8f;

    private void HandlePlayerInput()
    {
        Furrow.Engine.Input.InputState input = Runtime.Input;
        if (input.WasMousePressed(0))
        {
            _dragging = !input.PointerOverInterface;
        }
        else if (!input.IsMouseHeld(0))
        {
            _dragging = false;
        }
        if (input.IsMouseHeld(0) && _dragging)
        {
            mouseX += input.Axis("Mouse X") * X_MouseSensitivity;
            mouseY -= input.Axis("Mouse Y") * Y_MouseSensitivity;
        }
        mouseY = ClampAngle(mouseY, Y_MinLimit, Y_MaxLimit);
        float wheel = input.Axis("Mouse ScrollWheel");
        if (wheel < -0.01f || wheel > 0.01f)
        {
            desiredDistance = Math.Clamp(Distance - wheel * MouseWheelSensitivity, DistanceMin, DistanceMax);
        }
    }

    private void CalculateDesiredPosition()
    {
        float dt = Runtime.Time.Delta;
        Distance = Damping.SmoothDamp(Distance, desiredDistance, ref velocityDistance, DistanceSmooth, dt);
        desiredPosition = CalculatePosition(mouseY, mouseX, Distance);
        // Never under the road (the sky would show below) nor inside a vehicle: above what stands under the camera.
        _lifted = false;
        if (Furrow.Engine.Physics.PhysicsWorld.Of(Runtime) is { } world && world.GroundHeight(desiredPosition, 4f, out float ground)
            && desiredPosition.Y < ground + Clearance)
        {
            desiredPosition.Y = ground + Clearance;
            _lifted = true;
        }
    }

    private void UpdatePosition()
    {
        float dt = Runtime.Time.Delta;
        position = new Vector3(
            Damping.SmoothDamp(position.X, desiredPosition.X, ref velX, X_Smooth, dt),
            Damping.SmoothDamp(position.Y, desiredPosition.Y, ref velY, Y_Smooth, dt),
            Damping.SmoothDamp(position.Z, desiredPosition.Z, ref velZ, X_Smooth, dt));
        // The smoothing may lag behind a rise; it does not take the camera under the ground on the way.
        if (_lifted && position.Y < desiredPosition.Y)
        {
            position.Y = desiredPosition.Y;
            velY = 0f;
        }
        Placement.Position = position;
        if (TargetLookAt is not null)
        {
            Placement.LookAt(TargetLookAt.Placement.Position, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Where the camera sits for a pitch of <paramref name="rotationX"/> and a yaw of <paramref name="rotationY"/>
    /// degrees: <paramref name="distance"/> behind the target along the view direction (positive pitch looks down).
    /// </summary>
    public Vector3 CalculatePosition(float rotationX, float rotationY, float distance)
    {
        // The engine looks along -Z and turns positive x angles upwards, so the view is pitched by -rotationX and the
        // camera steps back along +Z.
        Quaternion rotation = Angles.ToRotation(-rotationX, rotationY, 0f);
        Vector3 target = TargetLookAt?.Placement.Position ?? Vector3.Zero;
        return target + Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
    }

    /// <summary>Takes whole turns off an angle beyond ±360 degrees, then limits it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        while (angle > 360f || angle < -360f)
        {
            if (angle < -360f)
            {
                angle += 360f;
            }
            if (angle > 360f)
            {
                angle -= 360f;
            }
        }
        return Math.Clamp(angle, min, max);
    }
}
