using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// The vehicle controller package's driving component, on the vehicle's body: turns throttle, steering and brake
/// input into wheel torques and steering angles. Forward input drives forward; backward input brakes while the
/// vehicle rolls forwards and reverses once it stands (and the other way round). Keyboard and gamepad always drive;
/// the on-screen controls add their input; <see cref="ExternalInput"/>, when set, replaces them all (autopilot).
/// </summary>
public sealed class VehicleDriver : Component
{
    /// <summary>Engine torque in newton-metres shared out to the driven wheels.</summary>
    public float EngineTorque = 2500f;

    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed = 35f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float ReverseSpeed = 12f;

    /// <summary>Largest steering angle of the front wheels in degrees.</summary>
    public float SteeringLock = 35f;

    /// <summary>
    /// Largest steering angle at speed, degrees: from <see cref="SteeringFadeStart"/> to <see cref="SteeringFadeEnd"/>
    /// km/h the lock narrows from <see cref="SteeringLock"/> to this, so that a wheel thrown to full lock at speed
    /// turns the vehicle hard but not on the spot. 0 keeps the full lock at every speed.
    /// </summary>
    public float SteeringLockAtSpeed;

    /// <summary>Speed in km/h up to which the full lock is left.</summary>
    public float SteeringFadeStart = 8f;

    /// <summary>Speed in km/h from which only <see cref="SteeringLockAtSpeed"/> is left.</summary>
    public float SteeringFadeEnd = 24f;

    /// <summary>How fast the steering turns, degrees per second.</summary>
    public float SteeringSpeed = 120f;

    /// <summary>Brake torque per wheel, newton-metres.</summary>
    public float BrakeTorque = 6000f;

    /// <summary>Handbrake torque per handbrake wheel, newton-metres.</summary>
    public float HandbrakeTorque = 9000f;

    /// <summary>Braking of the engine when the throttle is released, as a fraction of the brake torque (driven wheels).</summary>
    public float EngineBraking = 0.08f;

    /// <summary>Wheels turned by the steering; empty: the wheels in front of the body's centre.</summary>
    public List<WheelCollider> SteeringWheels = [];

    /// <summary>Wheels the engine drives; empty: all wheels.</summary>
    public List<WheelCollider> DrivenWheels = [];

    /// <summary>Wheels held by the handbrake; empty: all wheels.</summary>
    public List<WheelCollider> HandbrakeWheels = [];

    /// <summary>Whether the driver turns the steering wheels; off when something else steers them (an on-screen slider).</summary>
    public bool Steering = true;

    /// <summary>When set, the only input (the test autopilot and scripted drives).</summary>
    public VehicleInput? ExternalInput { get; set; }

    /// <summary>Input of the on-screen controls, added to the keyboard's and the gamepad's.</summary>
    public VehicleInput ScreenInput { get; } = new();

    /// <summary>Signed speed along the vehicle's forward direction, km/h.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>The throttle, steering and handbrake used in the last step.</summary>
    public float Throttle { get; private set; }

    public float Steer { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>True while backward input drives the vehicle backwards.</summary>
    public bool Reversing { get; private set; }

    private readonly List<WheelCollider> _wheels = [];
    private readonly List<WheelCollider> _steering = [];
    private readonly List<WheelCollider> _driven = [];
    private readonly List<WheelCollider> _handbrake = [];
    private RigidBody? _body;
    private float _steerAngle;

    protected internal override void OnEnabled() => VehicleSystem.Of(Runtime).DriverLive(this);

    protected internal override void OnDisabled()
    {
        VehicleSystem.Of(Runtime).DriverGone(this);
        // Nobody drives it now: the throttle goes and every wheel's brake holds it where it was left.
        for (int i = 0; i < _wheels.Count; i++)
        {
            _wheels[i].MotorTorque = 0f;
            _wheels[i].BrakeTorque = MathF.Max(BrakeTorque, HandbrakeTorque);
        }
    }

    protected internal override void OnDestroyed() => VehicleSystem.Of(Runtime).DriverGone(this);

    protected internal override void OnStarted() => FindWheels();

    /// <summary>Finds the body and sorts its wheels into steering, driven and handbrake ones (after the wheel lists changed).</summary>
    public void FindWheels()
    {
        _body = Object.Get<RigidBody>() ?? Object.GetInParents<RigidBody>();
        _wheels.Clear();
        Object.GetAllInChildren(_wheels, true);
        Fill(_steering, SteeringWheels, w => Placement.InverseTransformPoint(w.Placement.Position).Z < CenterZ());
        Fill(_driven, DrivenWheels, null);
        Fill(_handbrake, HandbrakeWheels, null);
    }

    private float CenterZ() => _body?.CenterOfMass.Z ?? 0f;

    private void Fill(List<WheelCollider> into, List<WheelCollider> given, Func<WheelCollider, bool>? pick)
    {
        into.Clear();
        if (given.Count > 0)
        {
            into.AddRange(given);
            return;
        }
        for (int i = 0; i < _wheels.Count; i++)
        {
            if (pick is null || pick(_wheels[i]))
            {
                into.Add(_wheels[i]);
            }
        }
    }

    protected internal override void OnStep()
    {
        if (_body is null)
        {
            FindWheels();
            if (_body is null)
            {
                return;
            }
        }
        ReadInput(out float throttle, out float steer, out bool handbrake);
        Throttle = throttle;
        Steer = steer;
        Handbrake = handbrake;
        Vector3 v = _body.Velocity;
        float forwardSpeed = Vector3.Dot(v, Placement.Forward);
        SpeedKmh = forwardSpeed * 3.6f;
        float dt = Runtime.Time.FixedDelta;

        // Forward or backward: input against the motion brakes; at (near) standstill it changes direction.
        const float standstill = 1.0f;
        if (throttle > 0.01f && SpeedKmh > -standstill)
        {
            Reversing = false;
        }
        else if (throttle < -0.01f && SpeedKmh < standstill)
        {
            Reversing = true;
        }
        float drive = 0f;
        float brake = 0f;
        if (throttle > 0.01f)
        {
            if (SpeedKmh < -standstill)
            {
                brake = throttle;
            }
            else
            {
                drive = throttle * Limit(SpeedKmh, TopSpeed);
            }
        }
        else if (throttle < -0.01f)
        {
            if (SpeedKmh > standstill)
            {
                brake = -throttle;
            }
            else
            {
                drive = throttle * Limit(-SpeedKmh, ReverseSpeed);
            }
        }
        bool idle = MathF.Abs(throttle) <= 0.01f;
        float perWheel = _driven.Count > 0 ? EngineTorque / _driven.Count : 0f;
        for (int i = 0; i < _wheels.Count; i++)
        {
            WheelCollider w = _wheels[i];
            bool driven = _driven.Contains(w);
            w.MotorTorque = driven ? drive * perWheel : 0f;
            float b = brake * BrakeTorque;
            if (idle)
            {
                // A released throttle holds a standing vehicle and lets the engine slow a moving one.
                b = MathF.Abs(SpeedKmh) < 2f ? BrakeTorque * 0.5f : driven ? BrakeTorque * EngineBraking : 0f;
            }
            if (handbrake && _handbrake.Contains(w))
            {
                b = MathF.Max(b, HandbrakeTorque);
                w.MotorTorque = 0f;
            }
            w.BrakeTorque = b;
        }
        float target = steer * LockAt(MathF.Abs(SpeedKmh));
        _steerAngle = MoveTowards(_steerAngle, target, SteeringSpeed * dt);
        for (int i = 0; i < _steering.Count && Steering; i++)
        {
            _steering[i].SteerAngle = _steerAngle;
        }
    }

    /// <summary>The steering lock left at this speed (km/h).</summary>
    public float LockAt(float kmh)
    {
        if (SteeringLockAtSpeed <= 0f || SteeringLockAtSpeed >= SteeringLock)
        {
            return SteeringLock;
        }
        float span = MathF.Max(0.01f, SteeringFadeEnd - SteeringFadeStart);
        float t = Math.Clamp((kmh - SteeringFadeStart) / span, 0f, 1f);
        return SteeringLock + (SteeringLockAtSpeed - SteeringLock) * t;
    }

    /// <summary>Drive fades out over the last 2 km/h below the limit.</summary>
    private static float Limit(float speed, float top) => Math.Clamp((top - speed) / 2f, 0f, 1f);

    private void ReadInput(out float throttle, out float steer, out bool handbrake)
    {
        if (ExternalInput is { } ext)
        {
            throttle = Math.Clamp(ext.Throttle, -1f, 1f);
            steer = Math.Clamp(ext.Steer, -1f, 1f);
            handbrake = ext.Handbrake;
            return;
        }
        InputState input = Runtime.Input;
        throttle = Larger(input.Vertical, ScreenInput.Throttle);
        steer = Larger(input.Horizontal, ScreenInput.Steer);
        handbrake = input.IsHeld(InputActions.Handbrake) || ScreenInput.Handbrake;
        throttle = Math.Clamp(throttle, -1f, 1f);
        steer = Math.Clamp(steer, -1f, 1f);
    }

    private static float Larger(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;
}
