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

    private void HandlePlayerInput()
    {
        Furrow.Engine.Input.InputState input = Runtime.Input;
        if (input.IsMouseHeld(0))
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
    }

    private void UpdatePosition()
    {
        float dt = Runtime.Time.Delta;
        position = new Vector3(
            Damping.SmoothDamp(position.X, desiredPosition.X, ref velX, X_Smooth, dt),
            Damping.SmoothDamp(position.Y, desiredPosition.Y, ref velY, Y_Smooth, dt),
            Damping.SmoothDamp(position.Z, desiredPosition.Z, ref velZ, X_Smooth, dt));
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
