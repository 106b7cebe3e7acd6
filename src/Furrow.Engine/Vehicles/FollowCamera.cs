using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// On the camera object: trails the live vehicle (or <see cref="Target"/>) at the distance and height of its
/// <see cref="FollowCameraSettings"/>, smoothly, looking at it, and never below the ground. It keeps the heading
/// readable in turns (it swings round briskly and looks a little ahead along the way the vehicle moves), takes its
/// place behind the vehicle again when the vehicle is put somewhere else (a restart), and comes in closer rather than
/// stand behind a wall or inside a building.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>The vehicle to follow; when not set, the live vehicle driver's object.</summary>
    public SceneObject? Target;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Smoothing = 4f;

    /// <summary>How quickly it turns after the vehicle's heading, per second.</summary>
    public float TurnSmoothing = 5f;

    /// <summary>How far ahead of the vehicle it looks at full pace, metres.</summary>
    public float LookAhead = 4f;

    /// <summary>A jump of the vehicle farther than this in one frame places the camera afresh, metres.</summary>
    public float JumpDistance = 10f;

    /// <summary>Closest the camera comes in front of a wall, metres.</summary>
    public float WallMargin = 0.4f;

    /// <summary>The point looked at, this far above the vehicle's origin.</summary>
    public float LookHeight = 1.5f;

    /// <summary>Smallest clearance above the ground, metres.</summary>
    public float GroundClearance = 0.6f;

    /// <summary>Degrees the camera swings round the vehicle from straight behind (positive: towards its right side).</summary>
    public float Orbit;

    private bool _placed;
    private Vector3 _heading = -Vector3.UnitZ;
    private SceneObject? _lastTarget;
    private Vector3 _lastTargetPosition;
    private Vector3 _ahead;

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
        if (_placed && Vector3.DistanceSquared(pos, _lastTargetPosition) > JumpDistance * JumpDistance)
        {
            _placed = false;
        }
        _lastTargetPosition = pos;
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
        // Look ahead along the way the vehicle moves, more with speed, eased in and out.
        RigidBody? body = target.Get<RigidBody>();
        Vector3 v = body is not null && !body.IsKinematic ? body.Velocity : Vector3.Zero;
        v.Y = 0f;
        float speed = v.Length();
        Vector3 aheadWanted = speed > 0.5f && float.IsFinite(speed) ? v / speed * MathF.Min(LookAhead, speed * 0.35f) : Vector3.Zero;
        _ahead = _placed ? Vector3.Lerp(_ahead, aheadWanted, 1f - MathF.Exp(-2f * dt)) : aheadWanted;
        Vector3 look = pos + Vector3.UnitY * LookHeight + _ahead;
        Vector3 behind = Orbit == 0f ? _heading : Vector3.Transform(_heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Orbit * Angles.ToRadians));
        Vector3 desired = pos - behind * distance + Vector3.UnitY * height;
        Vector3 now = Placement.Position;
        Vector3 next = _placed ? Vector3.Lerp(now, desired, 1f - MathF.Exp(-Smoothing * dt)) : desired;
        PhysicsWorld? world = PhysicsWorld.Of(Runtime);
        if (world is not null)
        {
            next = InFrontOfWalls(world, body, pos + Vector3.UnitY * LookHeight, next);
        }
        if (world is not null && world.GroundHeight(next, 50f, out float ground))
        {
            next.Y = MathF.Max(next.Y, ground + GroundClearance);
        }
        Placement.Position = next;
        if (Vector3.DistanceSquared(look, next) > 1e-4f)
        {
            Placement.LookAt(look);
        }
        _placed = true;
    }

    /// <summary>The camera position pulled in along the line from the vehicle when a static wall stands between.</summary>
    private Vector3 InFrontOfWalls(PhysicsWorld world, RigidBody? body, Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (!(len > 0.5f))
        {
            return to;
        }
        // Only what stands still counts: the towed car, a bale or a trailer behind the tractor do not push the camera.
        if (world.Cast(from, d, len + WallMargin, out RayHit hit, false, body?.Entry, skipTerrain: true) && hit.Body is null)
        {
            float keep = MathF.Max(1f, hit.Distance - WallMargin);
            return from + d / len * MathF.Min(len, keep);
        }
        return to;
    }
}
