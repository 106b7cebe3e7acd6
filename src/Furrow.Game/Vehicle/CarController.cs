#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Game.Vehicle;

/// <summary>
/// A wheeled vehicle's drive-train. Every physics step it runs the gearbox, the engine and the feedback on the last
/// step's inputs, reads fresh inputs, then splits the drive torque over the axles and their wheels (the slower side
/// gets more), replaces a spinning wheel's drive by a small reverse torque, brakes with the anti-lock rule and hands it
/// all to the wheel colliders. The telemetry panel is drawn in the interface pass (CarController.Panel.cs).
/// </summary>
public sealed partial class CarController : InterfaceComponent
{
    private const float RpmToRadians = 0.10472f;

    public List<AxleInfo> axleInfos = [];
    public Engine engine = new();
    public Transmission transmission = new();
    public Sound sound = new();
    public Lighting lights = new();
    public Smoke smoke = new();
    public Inputs inputs = new();

    /// <summary>Signed forward speed in the vehicle's own frame, m/s.</summary>
    public float velocity;
    public float speed;
    public float previousSpeed;
    public int direction;
    public float speedSensitiveSteering = 7f;
    public float maxSteeringAngle = 42f;
    public bool awd = true;
    public bool brake;
    public float maxAvailableTorque;
    public int motorAxleCount;
    public float maxBrakeTorque = 30000f;
    public float brakeTorque;
    public bool abs = true;

    public InterfaceStyle whiteText = new();
    public InterfaceStyle blackText = new();
    public ButtonContent content = new();

    private RigidBody? _body;
    private readonly List<bool> _enabled = [];
    private readonly List<float> _rpms = [];
    private readonly List<bool> _bothWheels = [true, true];
    private readonly List<float> _wheelRpms = [0f, 0f];
    private readonly List<float> _axleSplit = [];
    private readonly List<float> _wheelSplit = [0f, 0f];

    /// <summary>The length of the physics step being run (or of the next one).</summary>
    internal float StepSeconds => Runtime.Time.InFixedStep ? Runtime.Time.Delta : Runtime.Time.FixedDelta;

    protected override void OnStarted()
    {
        whiteText.TextColor = Color.White;
        // Readable over the 3D view: a size up from the interface's default, in bold.
        whiteText.FontSize = 16;
        whiteText.Bold = true;
        blackText.TextColor = Color.Black;
        _body = Get<RigidBody>();
        motorAxleCount = countPoweredAxles();
    }

    // The arrow keys drive while this vehicle is driven (see DriveTrainKeys).
    protected override void OnEnabled() => DriveTrainKeys.Of(Runtime).Live(this, true);

    protected override void OnDisabled()
    {
        DriveTrainKeys.Of(Runtime).Live(this, false);
        Park();
    }

    /// <summary>
    /// A vehicle switched away from is left with its throttle released and its brakes held (its trailer's too, which
    /// follow <see cref="brake"/>): nobody drives it, so it must not drive on by itself. Switched back, the next step
    /// reads the inputs afresh.
    /// </summary>
    private void Park()
    {
        inputs.xAxis = 0f;
        inputs.yAxis = 0f;
        inputs.direction = 0f;
        maxAvailableTorque = 0f;
        brake = true;
        brakeTorque = maxBrakeTorque;
        for (int i = 0; i < axleInfos.Count; i++)
        {
            AxleInfo axle = axleInfos[i];
            axle.torque = 0f;
            ParkWheel(axle.leftWheel);
            ParkWheel(axle.rightWheel);
        }
    }

    private void ParkWheel(WheelInfo wheel)
    {
        wheel.torque = 0f;
        wheel.brakeTorque = brakeTorque * 0.25f;
        SetMotor(wheel.collider, 0f);
        SetBrake(wheel.collider, wheel.brakeTorque);
    }

    protected override void OnStep()
    {
        // 1 to 3 work with the inputs of the previous step.
        transmission.Main(this);
        engine.Main(this);
        sound.Main(this);
        lights.Main(this);
        smoke.Main(this);
        inputs.Main(this);
        motorAxleCount = countPoweredAxles();

        previousSpeed = speed;
        Vector3 world = _body?.Velocity ?? Vector3.Zero;
        // The vehicle's forward axis is -Z in its own frame.
        velocity = -Placement.InverseTransformDirection(world).Z;
        direction = velocity < 0f ? -1 : 1;
        speed = MathF.Abs(velocity);

        maxAvailableTorque = transmission.toWheelTorque * (transmission.gear == 0 ? -inputs.yAxis : inputs.yAxis);
        float steer = inputs.xAxis * maxSteeringAngle / (speed / 100f * speedSensitiveSteering + 1f);

        for (int i = 0; i < axleInfos.Count; i++)
        {
            AxleInfo axle = axleInfos[i];
            axle.axleRpm = (MathF.Abs(RpmOf(axle.leftWheel)) + MathF.Abs(RpmOf(axle.rightWheel))) * 0.5f;
        }

        DistributeTorque();

        for (int i = 0; i < axleInfos.Count; i++)
        {
            AxleInfo axle = axleInfos[i];
            if (DetectWheelSlip(axle.leftWheel, speed))
            {
                axle.leftWheel.torque = -200f;
            }
            if (DetectWheelSlip(axle.rightWheel, speed))
            {
                axle.rightWheel.torque = -200f;
            }
        }

        for (int i = 0; i < axleInfos.Count; i++)
        {
            ApplyToAxle(axleInfos[i], steer);
        }

        UpdateWheelVisuals(axleInfos);
    }

    private void DistributeTorque()
    {
        if (awd)
        {
            _enabled.Clear();
            _rpms.Clear();
            for (int i = 0; i < axleInfos.Count; i++)
            {
                _enabled.Add(axleInfos[i].motor);
                _rpms.Add(axleInfos[i].axleRpm);
            }
            List<float> t = _axleSplit;
            TorqueSplit(_enabled, _rpms, maxAvailableTorque, t);
            for (int i = 0; i < axleInfos.Count; i++)
            {
                if (axleInfos[i].motor)
                {
                    axleInfos[i].torque = t[i];
                }
            }
            for (int i = 0; i < axleInfos.Count; i++)
            {
                AxleInfo axle = axleInfos[i];
                _wheelRpms[0] = RpmOf(axle.rightWheel);
                _wheelRpms[1] = RpmOf(axle.leftWheel);
                List<float> w = _wheelSplit;
                TorqueSplit(_bothWheels, _wheelRpms, axle.torque, w);
                // A wheel in the air loses its share; its partner does not get it.
                axle.rightWheel.torque = Grounded(axle.rightWheel) ? w[0] : 0f;
                axle.leftWheel.torque = Grounded(axle.leftWheel) ? w[1] : 0f;
            }
        }
        else
        {
            for (int i = 0; i < axleInfos.Count; i++)
            {
                AxleInfo axle = axleInfos[i];
                if (axle.motor)
                {
                    axle.torque = maxAvailableTorque / motorAxleCount;
                    axle.leftWheel.torque = axle.torque * 0.5f;
                    axle.rightWheel.torque = axle.torque * 0.5f;
                }
            }
        }
    }

    private void ApplyToAxle(AxleInfo axle, float steer)
    {
        WheelCollider? left = axle.leftWheel.collider;
        WheelCollider? right = axle.rightWheel.collider;
        // Throttle against the direction of travel brakes.
        if (MathF.Abs(inputs.yAxis) > 0.2f && inputs.direction != direction && speed > 0.2f)
        {
            brake = true;
            brakeTorque = maxBrakeTorque;
        }
        if (axle.steering)
        {
            SetSteer(left, steer * axle.steerCoeff);
            SetSteer(right, steer * axle.steerCoeff);
        }
        if (axle.motor)
        {
            SetMotor(left, axle.leftWheel.torque);
            SetMotor(right, axle.rightWheel.torque);
        }
        else
        {
            axle.torque = 0f;
            SetMotor(left, 0f);
            SetMotor(right, 0f);
        }
        if (brake)
        {
            if (abs && speed > 0.5f)
            {
                // The two sides release at different wheel speeds: below 2 x speed on the left, 5 x speed on the right.
                axle.leftWheel.brakeTorque = MathF.Abs(RpmOf(axle.leftWheel)) >= 2f * speed ? brakeTorque * 0.25f : 0f;
                axle.rightWheel.brakeTorque = MathF.Abs(RpmOf(axle.rightWheel)) >= 5f * speed ? brakeTorque * 0.25f : 0f;
            }
            else
            {
                axle.leftWheel.brakeTorque = brakeTorque * 0.25f;
                axle.rightWheel.brakeTorque = brakeTorque * 0.25f;
            }
            SetBrake(left, axle.leftWheel.brakeTorque);
            SetBrake(right, axle.rightWheel.brakeTorque);
        }
        else
        {
            SetBrake(left, 0f);
            SetBrake(right, 0f);
        }
    }

    /// <summary>Configures every wheel collider's sub-stepping and counts the driven axles.</summary>
    public int countPoweredAxles()
    {
        int count = 0;
        for (int i = 0; i < axleInfos.Count; i++)
        {
            AxleInfo axle = axleInfos[i];
            axle.leftWheel.collider?.ConfigureSubsteps(5f, 20, 20);
            axle.rightWheel.collider?.ConfigureSubsteps(5f, 20, 20);
            if (axle.motor)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Shares <paramref name="availableTorque"/> among the enabled entries so that the slower ones get more; one
    /// enabled entry takes it all, and an enabled entry below 1 rpm makes the split even. Returns a new list.
    /// </summary>
    public List<float> TorqueSplit(List<bool> enabled, List<float> rpms, float availableTorque)
    {
        var result = new List<float>(rpms.Count);
        TorqueSplit(enabled, rpms, availableTorque, result);
        return result;
    }

    // The same into a list the caller keeps: the physics step splits the torque several times and allocates nothing.
    private static void TorqueSplit(List<bool> enabled, List<float> rpms, float availableTorque, List<float> result)
    {
        result.Clear();
        int n = 0;
        bool standing = false;
        float total = 0f;
        for (int i = 0; i < rpms.Count; i++)
        {
            result.Add(0f);
            rpms[i] = MathF.Abs(rpms[i]);
            if (IsEnabled(enabled, i))
            {
                n++;
                standing |= rpms[i] < 1f;
                total += rpms[i];
            }
        }
        if (n == 1)
        {
            for (int i = 0; i < rpms.Count; i++)
            {
                if (IsEnabled(enabled, i))
                {
                    result[i] = availableTorque;
                }
            }
            return;
        }
        if (standing)
        {
            for (int i = 0; i < rpms.Count; i++)
            {
                if (IsEnabled(enabled, i))
                {
                    result[i] = availableTorque / n;
                }
            }
            return;
        }
        float weights = 0f;
        for (int i = 0; i < rpms.Count; i++)
        {
            if (IsEnabled(enabled, i))
            {
                weights += 1f - rpms[i] / total;
            }
        }
        for (int i = 0; i < rpms.Count; i++)
        {
            if (IsEnabled(enabled, i))
            {
                result[i] = (1f - rpms[i] / total) / weights * availableTorque;
            }
        }
        return;
    }

    private static bool IsEnabled(List<bool> enabled, int i) => i < enabled.Count && enabled[i];

    /// <summary>True (and kept in the wheel's <c>slip</c>) when the wheel's surface turns much faster than the vehicle moves.</summary>
    public bool DetectWheelSlip(WheelInfo wheel, float speed)
    {
        WheelCollider? c = wheel.collider;
        float surface = c is null ? 0f : MathF.Abs(c.Radius * c.Rpm * RpmToRadians);
        wheel.slip = surface > speed * 1.5f + 3f;
        return wheel.slip;
    }

    /// <summary>Puts every visible wheel where its collider is.</summary>
    public void UpdateWheelVisuals(List<AxleInfo> axles)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            UpdateWheel(axles[i].leftWheel);
            UpdateWheel(axles[i].rightWheel);
        }
    }

    public void UpdateWheel(WheelInfo wheel)
    {
        if (wheel.collider is null || wheel.visual is null)
        {
            return;
        }
        wheel.collider.GetWorldPose(out Vector3 position, out Quaternion rotation);
        wheel.visual.Placement.Set(position, rotation);
    }

    private static float RpmOf(WheelInfo w) => w.collider?.Rpm ?? 0f;

    private static bool Grounded(WheelInfo w) => w.collider?.IsGrounded ?? false;

    private static void SetSteer(WheelCollider? c, float degrees)
    {
        if (c is not null)
        {
            c.SteerAngle = degrees;
        }
    }

    private static void SetMotor(WheelCollider? c, float torque)
    {
        if (c is not null)
        {
            c.MotorTorque = torque;
        }
    }

    private static void SetBrake(WheelCollider? c, float torque)
    {
        if (c is not null)
        {
            c.BrakeTorque = torque;
        }
    }
}
