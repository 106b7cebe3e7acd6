#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by

namespace Furrow.Game.Vehicle;

/// <summary>
/// The automatic gearbox: gear 0 is reverse, 1 neutral, 2 and up the forward gears. Shift points are road speeds
/// that rise with engine load; a shift opens a window without torque and a longer one in which no further regular
/// shift may start.
/// </summary>
public sealed class Transmission
{
    private const float RpmToRadians = 0.10472f;

    public float toEngineRpm;
    public int shiftUpRpm = 2700;
    public int shiftDownRpm = 1400;

    /// <summary>Index 0 reverse, 1 neutral, 2 to the end the forward gears.</summary>
    public List<float> gearRatios = [-6f, 0f, 7f, 5f, 3.7f, 3f, 2.6f];
    public float finalGearRatio = 3.7f;
    public int gear;
    public float shiftDuration = 0.4f;
    public float shiftTimer;
    public bool isShifting;
    public float shiftDisableDuration = 0.7f;
    public float disableTimer;
    public bool isDisabled;
    public float fromEngineTorque;
    public float toWheelTorque;

    private enum Next
    {
        Reverse,
        Check,
        Neutral,
        Down,
        Stop,
    }

    public void Main(CarController controller)
    {
        float dt = controller.StepSeconds;
        List<AxleInfo> axles = controller.axleInfos;

        // 1. Engine speed from the driven wheels (their speeds and count as the last step left them).
        float sum = 0f;
        for (int i = 0; i < axles.Count; i++)
        {
            if (axles[i].motor)
            {
                sum += axles[i].axleRpm;
            }
        }
        toEngineRpm = sum / controller.motorAxleCount * gearRatios[gear] * finalGearRatio;

        // 2. Torque to the wheels: none while shifting, and none while the engine would over-rev in reverse or in the
        // top gear (the limiter: there is no gear above to take the speed).
        bool limited = gear == 0 || gear == gearRatios.Count - 1;
        if (isShifting || (limited && MathF.Abs(toEngineRpm) > controller.engine.maxRpm))
        {
            toWheelTorque = 0f;
        }
        else
        {
            toWheelTorque = fromEngineTorque * finalGearRatio * gearRatios[gear];
        }

        // 3. Timers.
        if (isShifting)
        {
            shiftTimer += dt;
            isDisabled = true;
            if (shiftTimer > shiftDuration)
            {
                isShifting = false;
            }
            RunDisableTimer(dt);
        }
        else
        {
            shiftTimer = 0f;
            if (isDisabled)
            {
                RunDisableTimer(dt);
            }
            else
            {
                disableTimer = 0f;
            }
        }

        // 4. Gear choice.
        ChooseGear(controller);
    }

    private void RunDisableTimer(float dt)
    {
        disableTimer += dt;
        if (disableTimer > shiftDisableDuration)
        {
            isDisabled = false;
        }
    }

    private void ChooseGear(CarController c)
    {
        float dir = c.inputs.direction;
        float v = c.velocity;
        float s = c.speed;
        float load = c.engine.load;
        Next next;
        if (dir == 0f && v < 0f)
        {
            // Rolling backwards with no input.
            Force(0);
            next = Next.Reverse;
        }
        else if (gear >= 2 && dir < 0f)
        {
            if (v < 0.4f)
            {
                Force(0);
                next = Next.Neutral;
            }
            else
            {
                next = Next.Check;
            }
        }
        else if (gear >= 2)
        {
            float r = c.axleInfos[0].leftWheel.collider?.Radius ?? 0f;
            float up = (shiftUpRpm * load / 3f + shiftUpRpm) / finalGearRatio / gearRatios[gear] * r * RpmToRadians;
            float down = (shiftDownRpm * load / 3f + shiftDownRpm) / finalGearRatio / gearRatios[gear] * r * RpmToRadians;
            // Under hard throttle the gear is held up to 4 m/s.
            if (s > up && (load < 0.5f || s > 4f))
            {
                isShifting = ShiftUp();
            }
            else if (s < down)
            {
                isShifting = ShiftDown();
            }
            next = Next.Check;
        }
        else if (gear == 0)
        {
            next = Next.Reverse;
        }
        else
        {
            // Neutral.
            if (dir > 0f)
            {
                isShifting = ShiftUp();
            }
            else if (dir < 0f)
            {
                isShifting = ShiftDown();
            }
            next = Next.Check;
        }

        if (next == Next.Reverse)
        {
            if (dir > 0f)
            {
                isShifting = ShiftUp();
            }
            next = Next.Check;
        }
        if (next == Next.Check)
        {
            next = gear == 1 ? Next.Down : Next.Neutral;
        }
        if (next == Next.Neutral)
        {
            if (toEngineRpm >= 400f)
            {
                next = Next.Stop;
            }
            else if (dir == 0f)
            {
                Force(1);
                next = Next.Down;
            }
            else
            {
                next = gear == 1 ? Next.Down : Next.Stop;
            }
        }
        if (next == Next.Down && dir < 0f && v < 1f)
        {
            Force(0);
        }
    }

    private void Force(int g)
    {
        gear = g;
        isShifting = true;
    }

    /// <summary>One gear up, unless a window is open or the top gear is in; true when the gear changed.</summary>
    public bool ShiftUp()
    {
        if (isShifting || isDisabled || gear >= gearRatios.Count - 1)
        {
            return false;
        }
        gear++;
        return true;
    }

    /// <summary>One gear down, never below the first forward gear, unless a window is open; true when the gear changed.</summary>
    public bool ShiftDown()
    {
        if (isShifting || isDisabled || gear <= 2)
        {
            return false;
        }
        gear--;
        return true;
    }
}
