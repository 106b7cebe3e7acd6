using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

/// <summary>
/// A wheel of the body above it: a spring and damper along the object's down axis, a tyre that grips along and across
/// its rolling direction with slip curves, motor and brake torque, a steering angle and its own spin.
/// The object's position is the top of the suspension; the wheel centre travels <see cref="SuspensionDistance"/> below it.
/// Over a terrain the ground is read from the terrain's height function; other ground is found by a ray cast.
/// </summary>
public sealed partial class WheelCollider : Component, ILimitedValues
{
    public float Radius = 0.5f;

    /// <summary>Mass of the wheel, kilograms (its spin inertia is that of a disc).</summary>
    public float WheelMass = 40f;

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Spring rate, newtons per metre.</summary>
    public float Spring = 35000f;

    /// <summary>Damper rate, newton-seconds per metre.</summary>
    public float Damper = 4500f;

    public WheelFrictionCurve ForwardFriction = new();

    public WheelFrictionCurve SidewaysFriction = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f };

    /// <summary>Drive torque on the wheel, newton-metres (negative drives backwards).</summary>
    public float MotorTorque;

    /// <summary>Brake torque, newton-metres (not below zero).</summary>
    public float BrakeTorque;

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns to the right.</summary>
    public float SteerAngle;

    /// <summary>Resistance to rolling, as a fraction of the wheel's load.</summary>
    public float RollingResistance = 0.015f;

    /// <summary>
    /// When set, the tyre's grip must also bring the wheel's own spin to the ground's speed: a braked wheel that is
    /// let go spins up against the ground (braking the body while it does) instead of rolling again at once.
    /// </summary>
    public bool SpinInertia;

    /// <summary>Share of the sliding grip left while a braked wheel stands still on the ground (a locked tyre skids on its film).</summary>
    public float LockedGrip = 1f;

    /// <summary>
    /// Where the tyre's forces act, as a share of the radius above the contact point: 0 (where the tyre meets the
    /// ground) rolls a vehicle as much as its centre of mass's height over its track makes it, and tips it where that
    /// says; up to 1 (the wheel centre) rolls it less, a vehicle that keeps its level whatever its build.
    /// </summary>
    public float ForceLift;

    private float _omega;
    private float _spinAngle;
    private bool _grounded;
    private WheelHit _hit;
    private float _suspensionLength;
    private float _speedThreshold = 5f;
    private int _stepsBelow = 1;
    private int _stepsAbove = 1;
    private PhysicsWorld? _world;

    /// <summary>Spin in revolutions per minute; positive rolls forwards.</summary>
    public float Rpm => _omega * 60f / MathF.Tau;

    /// <summary>How far the wheel has turned about its axle, radians (within one turn either way); positive rolls forwards.</summary>
    public float SpinAngle => _spinAngle;

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>How far the suspension is extended now, 0 (fully compressed) to <see cref="SuspensionDistance"/>.</summary>
    public float SuspensionLength => _suspensionLength;

    /// <summary>The body this wheel pushes and the entry that carries it, while the wheel is in the world.</summary>
    internal PhysicsEntry? Entry { get; set; }

    /// <summary>The body this wheel belongs to.</summary>
    public RigidBody? AttachedBody => Entry?.Body;

    /// <summary>The ground contact of the last physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Where the visual wheel goes: the wheel centre after suspension travel, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Placement p = Placement;
        Quaternion mount = p.Rotation;
        Vector3 down = Vector3.Transform(-Vector3.UnitY, mount);
        position = p.Position + down * _suspensionLength;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * Angles.ToRadians);
        // Rolling forwards (towards -Z) turns the wheel negatively about its right (+X) axis.
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spinAngle);
        rotation = Quaternion.Normalize(mount * steer * spin);
    }

    /// <summary>
    /// How finely the tyre is solved: <paramref name="stepsBelow"/> passes per fixed step while the body is slower than
    /// <paramref name="speedThreshold"/> metres per second, <paramref name="stepsAbove"/> when faster.
    /// </summary>
    public void ConfigureSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        _speedThreshold = MathF.Max(0f, speedThreshold);
        _stepsBelow = Math.Clamp(stepsBelow, 1, 100);
        _stepsAbove = Math.Clamp(stepsAbove, 1, 100);
    }

    /// <summary>Tyre passes per fixed step at this body speed.</summary>
    internal int SolverPasses(float bodySpeed) => bodySpeed < _speedThreshold ? _stepsBelow : _stepsAbove;

    /// <summary>
    /// The same wheel with its own spin and contact state, in no world and on no object: the physics benchmark runs
    /// it on a raw Jitter body beside this one. Its mount is given to <see cref="Mount"/> each step.
    /// </summary>
    internal WheelCollider DetachedCopy()
    {
        var copy = (WheelCollider)MemberwiseClone();
        copy.Object = null!;
        copy.IsLive = false;
        copy.Entry = null;
        copy._world = null;
        return copy;
    }

    protected internal override void OnEnabled()
    {
        _world = PhysicsWorld.Install(Runtime);
        _world.WheelChanged(this);
    }

    protected internal override void OnDisabled()
    {
        _world?.WheelRemoved(this);
        _grounded = false;
    }

    protected internal override void OnDestroyed() => _world?.WheelRemoved(this);

    /// <summary>The largest wheel the solver takes, metres.</summary>
    public const float MaxRadius = 100f;

    (string Field, string Problem)? ILimitedValues.FirstBadValue() =>
        SceneNumbers.Positive(Radius, MaxRadius) is { } r ? (nameof(Radius), r)
        : SceneNumbers.Positive(WheelMass, RigidBody.MaxMass) is { } m ? (nameof(WheelMass), m)
        : SceneNumbers.NotNegative(SuspensionDistance, MaxRadius) is { } d ? (nameof(SuspensionDistance), d)
        : SceneNumbers.NotNegative(Spring, SceneNumbers.MaxRate) is { } s ? (nameof(Spring), s)
        : SceneNumbers.NotNegative(Damper, SceneNumbers.MaxRate) is { } k ? (nameof(Damper), k)
        : SceneNumbers.Magnitude(MotorTorque, SceneNumbers.MaxRate) is { } mt ? (nameof(MotorTorque), mt)
        : SceneNumbers.Magnitude(BrakeTorque, SceneNumbers.MaxRate) is { } bt ? (nameof(BrakeTorque), bt)
        : SceneNumbers.NotNegative(RollingResistance, MaxGrip) is { } rr ? (nameof(RollingResistance), rr)
        : SceneNumbers.Magnitude(LockedGrip, MaxGrip) is { } lg ? (nameof(LockedGrip), lg)
        : SceneNumbers.NotNegative(ForceLift, 1f) is { } fl ? (nameof(ForceLift), fl)
        : BadCurve(ForwardFriction) is { } ff ? (nameof(ForwardFriction) + "." + ff.Field, ff.Problem)
        : BadCurve(SidewaysFriction) is { } sf ? (nameof(SidewaysFriction) + "." + sf.Field, sf.Problem)
        : null;

    /// <summary>The most any slip, grip or share of a tyre curve may be (a tyre's are near 1).</summary>
    public const float MaxGrip = 1000f;

    private static (string Field, string Problem)? BadCurve(WheelFrictionCurve? c) =>
        c is null ? null
        : SceneNumbers.NotNegative(c.ExtremumSlip, MaxGrip) is { } a ? (nameof(c.ExtremumSlip), a)
        : SceneNumbers.NotNegative(c.ExtremumValue, MaxGrip) is { } b ? (nameof(c.ExtremumValue), b)
        : SceneNumbers.NotNegative(c.AsymptoteSlip, MaxGrip) is { } d ? (nameof(c.AsymptoteSlip), d)
        : SceneNumbers.NotNegative(c.AsymptoteValue, MaxGrip) is { } e ? (nameof(c.AsymptoteValue), e)
        : SceneNumbers.NotNegative(c.Stiffness, MaxGrip) is { } f ? (nameof(c.Stiffness), f)
        : null;
}
