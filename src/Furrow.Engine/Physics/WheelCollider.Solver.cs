using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

// The wheel's physics, run by the world inside every Jitter sub-step: suspension first, then a few passes of tyre
// impulses applied straight to the body's velocities (so that the wheels of one body settle against each other).
// A braked wheel that holds remembers where it stands and pulls back there, which stops creeping on slopes.
public sealed partial class WheelCollider
{
    private const float HoldSpeed = 0.25f;

    // The bump stop: how fast it pushes a mount out of an obstacle (m/s), over what time it takes out the overlap,
    // and the share of the body's effective mass one wheel corrects in a sub-step (wheels share the work).
    private const float BumpStopLift = 1.2f;
    private const float BumpStopTime = 0.1f;
    private const float BumpStopShare = 0.5f;

    // Fixed in the body's frame (relative to the centre of mass) for the whole step.
    private Vector3 _mountLocal;
    private Vector3 _upLocal;
    private Vector3 _forwardLocal;

    // Ground under the wheel this step, as a plane.
    private bool _hasGround;
    private Vector3 _groundPoint;
    private Vector3 _groundNormal;
    private SceneObject? _groundObject;
    private float _surfaceGrip = 1f;

    // This sub-step's contact.
    private Vector3 _contact;
    private float _load;
    private bool _sliding;
    private float _forwardSlip;
    private float _sideSlip;

    private bool _holding;
    private Vector3 _anchor;

    private float Inertia => MathF.Max(0.05f, 0.5f * WheelMass * Radius * Radius);

    /// <summary>Takes the wheel's mount in the body's frame and finds the ground under it for this step.</summary>
    internal void Prepare(PhysicsWorld world, PhysicsEntry e)
    {
        Placement p = Placement;
        GroundProbe probe = Mount(e.Jitter, p.Position, p.Rotation);
        bool onTerrain = world.TerrainHeight(probe.TerrainX, probe.TerrainZ, out float h, out Vector3 n, out SceneObject? terrain, inStep: true);
        bool onOther = world.Cast(probe.RayFrom, probe.RayDirection, probe.RayLength, out RayHit hit, false, e, true);
        TakeGround(probe, onTerrain, h, n, terrain, onOther, hit);
    }

    /// <summary>Where the wheel looks for its ground in a step: a terrain height under a point, and a ray.</summary>
    internal readonly record struct GroundProbe(Vector3 Mount, Vector3 Up, float Reach, float TerrainX, float TerrainZ, Vector3 RayFrom, Vector3 RayDirection, float RayLength);

    // The ray starts a little above the mount, so ground right at the mount is still found.
    private const float RayLift = 0.5f;

    /// <summary>
    /// Takes the wheel's mount (<paramref name="position"/> and <paramref name="rotation"/> in the world) in the frame
    /// of <paramref name="jb"/> for the whole step, and says where to look for the ground under it.
    /// </summary>
    internal GroundProbe Mount(Jitter2.Dynamics.RigidBody jb, Vector3 position, Quaternion rotation)
    {
        Quaternion bodyRot = jb.Orientation;
        Quaternion inv = Quaternion.Inverse(bodyRot);
        Vector3 com = jb.Position;
        _mountLocal = Vector3.Transform(position - com, inv);
        _upLocal = Vector3.Normalize(Vector3.Transform(Vector3.Transform(Vector3.UnitY, rotation), inv));
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * Angles.ToRadians);
        _forwardLocal = Vector3.Transform(Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, steer), rotation), inv);

        Vector3 up = Vector3.Transform(_upLocal, bodyRot);
        float reach = SuspensionDistance + Radius;
        // Terrain: the height function under the point where the wheel would touch.
        Vector3 probe = position - up * reach * 0.5f;
        // Other ground (roads, ramps, other bodies): a ray from a little above the mount.
        return new GroundProbe(position, up, reach, probe.X, probe.Z, position + up * RayLift, -up, reach + RayLift + 0.5f);
    }

    /// <summary>
    /// Takes the nearer of the two grounds found for <paramref name="probe"/> as this step's ground plane: the
    /// terrain's height and normal there, and what the ray hit (terrains left out).
    /// </summary>
    internal void TakeGround(in GroundProbe probe, bool onTerrain, float height, Vector3 normal, SceneObject? terrain, bool onOther, in RayHit hit)
    {
        Vector3 mount = probe.Mount;
        Vector3 up = probe.Up;
        float reach = probe.Reach;
        _hasGround = false;
        _groundObject = null;
        float best = float.MaxValue;
        if (onTerrain)
        {
            float denom = Vector3.Dot(up, normal);
            if (denom > 0.2f)
            {
                var ground = new Vector3(probe.TerrainX, height, probe.TerrainZ);
                float t = Vector3.Dot(mount - ground, normal) / denom;
                if (t < reach + 0.5f)
                {
                    best = t;
                    _hasGround = true;
                    _groundPoint = ground;
                    _groundNormal = normal;
                    _groundObject = terrain;
                    _surfaceGrip = FrictionOf(terrain);
                }
            }
        }
        if (onOther)
        {
            float t = hit.Distance - RayLift;
            if (t < best && Vector3.Dot(hit.Normal, up) > 0.2f)
            {
                _hasGround = true;
                _groundPoint = hit.Point;
                _groundNormal = hit.Normal;
                _groundObject = hit.Object;
                _surfaceGrip = hit.Collider.Material?.Friction is { } f ? Math.Clamp(f / 0.6f, 0.05f, 2f) : 1f;
            }
        }
        _grounded = false;
    }

    private static float FrictionOf(SceneObject? o)
    {
        PhysicsMaterial? m = o?.Get<TerrainCollider>()?.Material;
        return m is null ? 1f : Math.Clamp(m.Friction / 0.6f, 0.05f, 2f);
    }

    /// <summary>
    /// One sub-step of <paramref name="h"/> seconds for the wheels of one body: the suspension of each, then
    /// <paramref name="passes"/> sweeps of their tyres; <paramref name="sweeps"/> counts the sweeps run so far.
    /// </summary>
    internal static void SubStep(List<WheelCollider> wheels, Jitter2.Dynamics.RigidBody jb, float h, int passes, int sweeps, Vector3 worldGravity)
    {
        Vector3 gravity = jb.AffectedByGravity ? worldGravity : Vector3.Zero;
        for (int w = 0; w < wheels.Count; w++)
        {
            wheels[w].Suspension(jb, h);
        }
        float share = h / passes;
        for (int pass = 0; pass < passes; pass++)
        {
            // Each tyre impulse changes the velocities the next one sees, so a fixed order favours one side
            // (a tractor drifted left on straight ground); every other sweep runs backwards to cancel that.
            bool backwards = ((sweeps + pass) & 1) != 0;
            int count = wheels.Count;
            for (int w = 0; w < count; w++)
            {
                wheels[backwards ? count - 1 - w : w].Tyre(jb, share, gravity);
            }
        }
    }

    /// <summary>Suspension impulse for one sub-step; finds the contact and the load that the tyre can use.</summary>
    internal void Suspension(Jitter2.Dynamics.RigidBody jb, float h)
    {
        Quaternion bodyRot = jb.Orientation;
        Vector3 com = jb.Position;
        Vector3 up = Vector3.Transform(_upLocal, bodyRot);
        Vector3 mount = com + Vector3.Transform(_mountLocal, bodyRot);
        _load = 0f;
        _grounded = false;
        if (!_hasGround)
        {
            _suspensionLength = SuspensionDistance;
            return;
        }
        Vector3 n = _groundNormal;
        float denom = Vector3.Dot(up, n);
        if (denom < 0.2f)
        {
            _suspensionLength = SuspensionDistance;
            return;
        }
        // Along the suspension's down axis from the mount to the ground plane.
        float t = Vector3.Dot(mount - _groundPoint, n) / denom;
        if (t > SuspensionDistance + Radius)
        {
            _suspensionLength = SuspensionDistance;
            return;
        }
        float length = t - Radius;
        float compression = SuspensionDistance - length;
        _suspensionLength = Math.Clamp(length, 0f, SuspensionDistance);
        _contact = mount - up * t;
        Vector3 vMount = Velocity(jb, mount);
        float rate = -Vector3.Dot(vMount, up);
        // The spring stops at the end of its travel: past it, a stiffer spring would store the bump's energy and throw
        // the body into the air.
        float force = MathF.Max(0f, Spring * MathF.Min(compression, SuspensionDistance) + Damper * rate);
        float impulse = force * h;
        float stop = 0f;
        if (compression > SuspensionDistance)
        {
            // Bump stop: the tyre takes the rest like a solid, dead contact. It stops the mount closing on the
            // ground along the suspension and lifts it out at a bounded speed, so an obstacle is climbed rather than
            // launched from. It pushes along the suspension, not the ground's normal: a ray that meets a log on its
            // rounded flank at speed would otherwise take the whole forward speed along that slant as closing and
            // throw the body up and back.
            float closing = -rate;
            float lift = MathF.Min((compression - SuspensionDistance) / BumpStopTime, BumpStopLift);
            if (lift > closing)
            {
                stop = (lift - closing) * EffectiveMass(jb, _contact, up) * BumpStopShare;
            }
        }
        _load = (impulse + stop * MathF.Max(0f, Vector3.Dot(up, n))) / h;
        _grounded = true;
        ApplyImpulse(jb, n * impulse + up * stop, _contact);
    }

    /// <summary>One pass of the tyre over a share <paramref name="h"/> of the sub-step.</summary>
    internal void Tyre(Jitter2.Dynamics.RigidBody jb, float h, Vector3 gravity)
    {
        float inertia = Inertia;
        float r = MathF.Max(0.01f, Radius);
        if (!_grounded || _load <= 0f)
        {
            _omega += MotorTorque * h / inertia;
            _omega = MoveTowards(_omega, 0f, (MathF.Max(0f, BrakeTorque) * h) / inertia + MathF.Abs(_omega) * 0.5f * h);
            _holding = false;
            return;
        }
        Quaternion bodyRot = jb.Orientation;
        Vector3 n = _groundNormal;
        Vector3 fwd = Vector3.Transform(_forwardLocal, bodyRot);
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f)
        {
            return;
        }
        fwd = Vector3.Normalize(fwd);
        Vector3 side = Vector3.Cross(fwd, n);
        // Forces act where the tyre meets the ground, or as far above it as the wheel is tuned to (ForceLift).
        Vector3 at = _contact + n * (r * Math.Clamp(ForceLift, 0f, 1f));
        Vector3 v = Velocity(jb, at) + gravity * h;
        float vf = Vector3.Dot(v, fwd);
        float vs = Vector3.Dot(v, side);
        float kf = EffectiveMass(jb, at, fwd);
        float ks = EffectiveMass(jb, at, side);

        float drive = MotorTorque * h / r;
        float brakeCap = (MathF.Max(0f, BrakeTorque) * h + RollingResistance * _load * r * h) / r;
        // The brake (and rolling resistance) tries to stop what is left after the drive, within what it can hold.
        float stopping = -(vf * kf + drive);
        bool braked = BrakeTorque > 0f;
        bool slow = MathF.Abs(vf) < HoldSpeed && MathF.Abs(vs) < HoldSpeed;
        if (braked && slow && MathF.Abs(stopping) <= brakeCap)
        {
            if (!_holding || Vector3.DistanceSquared(_anchor, _contact) > 0.09f)
            {
                _holding = true;
                _anchor = _contact;
            }
        }
        else if (!braked || !slow)
        {
            _holding = false;
        }
        float holdF = 0f;
        float holdS = 0f;
        if (_holding)
        {
            Vector3 err = _contact - _anchor;
            // Over a whole fixed step this pulls back a tenth of the distance crept.
            float share = h / Core.Clock.FixedStep;
            holdF = -Vector3.Dot(err, fwd) * kf * 5f * share;
            holdS = -Vector3.Dot(err, side) * ks * 5f * share;
        }
        float brake = Math.Clamp(stopping + holdF, -brakeCap, brakeCap);
        float pl = drive + brake;
        if (SpinInertia)
        {
            // The impulse that brings the wheel's rim and the ground to one speed, shared by the body and the wheel.
            float rimSlip = _omega * r - VelocityAfterDrive(vf, drive, kf);
            pl += rimSlip / (1f / MathF.Max(kf, 1e-6f) + r * r / inertia);
        }
        float ps = -vs * ks + holdS;

        float grip = _load * h * _surfaceGrip;
        if (braked && LockedGrip < 1f && MathF.Abs(_omega * r) < 0.05f * MathF.Max(1f, MathF.Abs(vf)))
        {
            grip *= Math.Clamp(LockedGrip, 0f, 1f);
        }
        float maxF = grip * ForwardFriction.Peak;
        float maxS = grip * SidewaysFriction.Peak;
        float e = Sq(pl / MathF.Max(maxF, 1e-6f)) + Sq(ps / MathF.Max(maxS, 1e-6f));
        _sliding = e > 1f;
        if (_sliding)
        {
            float slideF = grip * ForwardFriction.Sliding(_forwardSlip);
            float slideS = grip * SidewaysFriction.Sliding(_sideSlip);
            float es = Sq(pl / MathF.Max(slideF, 1e-6f)) + Sq(ps / MathF.Max(slideS, 1e-6f));
            if (es > 1f)
            {
                float k = 1f / MathF.Sqrt(es);
                pl *= k;
                ps *= k;
            }
        }
        ApplyImpulse(jb, fwd * pl + side * ps, at);

        float vfAfter = vf + pl / MathF.Max(kf, 1e-6f);
        if (!_sliding)
        {
            // Gripping: the tyre rolls with the ground.
            _omega = vfAfter / r;
        }
        else
        {
            _omega += (MotorTorque * h - pl * r) / inertia;
            _omega = MoveTowards(_omega, 0f, MathF.Max(0f, BrakeTorque) * h / inertia);
        }
        float rollSpeed = MathF.Max(MathF.Abs(vf), 1f);
        _forwardSlip = (_omega * r - vf) / rollSpeed;
        _sideSlip = vs / rollSpeed;
        _hit.Point = _contact;
        _hit.Normal = n;
        _hit.Collider = _groundObject;
        _hit.ForwardDir = fwd;
        _hit.SidewaysDir = side;
        _hit.ForwardSlip = _forwardSlip;
        _hit.SidewaysSlip = _sideSlip;
        _hit.Force = _load;
    }

    /// <summary>Moves the visual spin on by a step.</summary>
    internal void Finish(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau)
        {
            _spinAngle %= MathF.Tau;
        }
        if (!_grounded)
        {
            _holding = false;
        }
    }

    /// <summary>Stops the wheel's spin (its body was put back after a step it could not survive).</summary>
    internal void Settle()
    {
        _omega = 0f;
        if (!float.IsFinite(_spinAngle))
        {
            _spinAngle = 0f;
        }
    }

    private static float Sq(float x) => x * x;

    private static float VelocityAfterDrive(float vf, float drive, float kf) => vf + drive / MathF.Max(kf, 1e-6f);

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;

    private static Vector3 Velocity(Jitter2.Dynamics.RigidBody jb, Vector3 point)
    {
        Vector3 v = jb.Velocity;
        Vector3 w = jb.AngularVelocity;
        return v + Vector3.Cross(w, point - (Vector3)jb.Position);
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody jb, Vector3 point, Vector3 dir)
    {
        ref Jitter2.Dynamics.RigidBodyData d = ref jb.Data;
        Vector3 rel = point - (Vector3)jb.Position;
        JVector rxd = Vector3.Cross(rel, dir);
        JVector w = JVector.Transform(rxd, d.InverseInertiaWorld);
        Vector3 invMass = d.InverseMassVector;
        float k = Vector3.Dot(dir * invMass, dir) + Vector3.Dot(Vector3.Cross(w, rel), dir);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static void ApplyImpulse(Jitter2.Dynamics.RigidBody jb, Vector3 impulse, Vector3 point)
    {
        ref Jitter2.Dynamics.RigidBodyData d = ref jb.Data;
        Vector3 rel = point - (Vector3)jb.Position;
        d.Velocity += (JVector)(impulse * (Vector3)d.InverseMassVector);
        d.AngularVelocity += JVector.Transform((JVector)Vector3.Cross(rel, impulse), d.InverseInertiaWorld);
    }
}
