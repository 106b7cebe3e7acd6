using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// On the camera object: trails the live vehicle (or <see cref="Target"/>) at the distance and height of its
/// <see cref="FollowCameraSettings"/>, smoothly, looking at it, and never below the ground.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>The vehicle to follow; when not set, the live vehicle driver's object.</summary>
    public SceneObject? Target;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Smoothing = 4f;

    /// <summary>How quickly it turns after the vehicle's heading, per second.</summary>
    public float TurnSmoothing = 3f;

    /// <summary>The point looked at, this far above the vehicle's origin.</summary>
    public float LookHeight = 1.5f;

    /// <summary>Smallest clearance above the ground, metres.</summary>
    public float GroundClearance = 0.6f;

    private bool _placed;
    private Vector3 _heading = -Vector3.UnitZ;
    private SceneObject? _lastTarget;

    protected internal override void OnEnabled() => _placed = false;

    protected internal override void OnAfterFrame()
    {
        SceneObject? target = Target is { Exists: true, ActiveInTree: true } ? Target : VehicleSystem.Of(Runtime).Current?.Object;
        if (target is null)
        {
            return;
        }
        if (target != _lastTarget)
        {
            _placed = false;
            _lastTarget = target;
        }
        FollowCameraSettings? settings = target.Get<FollowCameraSettings>();
        float distance = settings?.Distance ?? 8f;
        float height = settings?.Height ?? 5f;
        Vector3 pos = target.Placement.Position;
        Quaternion rot = target.Placement.Rotation;
        if (Runtime.DrawPoses is { } poses && poses.TryGetDrawPose(target, out Vector3 p, out Quaternion r))
        {
            pos = p;
            rot = r;
        }
        Vector3 fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : _heading;
        float dt = Runtime.Time.Delta;
        if (!_placed)
        {
            _heading = fwd;
        }
        else
        {
            float k = 1f - MathF.Exp(-TurnSmoothing * dt);
            Vector3 h = Vector3.Lerp(_heading, fwd, k);
            _heading = h.LengthSquared() > 1e-6f ? Vector3.Normalize(h) : fwd;
        }
        Vector3 desired = pos - _heading * distance + Vector3.UnitY * height;
        Vector3 now = Placement.Position;
        Vector3 next = _placed ? Vector3.Lerp(now, desired, 1f - MathF.Exp(-Smoothing * dt)) : desired;
        if (PhysicsWorld.Of(Runtime) is { } world && world.GroundHeight(next, 50f, out float ground))
        {
            next.Y = MathF.Max(next.Y, ground + GroundClearance);
        }
        Placement.Position = next;
        Vector3 look = pos + Vector3.UnitY * LookHeight;
        if (Vector3.DistanceSquared(look, next) > 1e-4f)
        {
            Placement.LookAt(look);
        }
        _placed = true;
    }
}
