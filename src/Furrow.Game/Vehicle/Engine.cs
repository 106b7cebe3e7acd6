#pragma warning disable IDE1006 // the drive-train keeps the field names its scenes bind it by

namespace Furrow.Game.Vehicle;

/// <summary>
/// The engine: its speed follows the driven wheels through the gearbox, its torque comes from a power curve sampled
/// every 1000 rpm (kilowatts, turned into newton-metres with 9549 / rpm), and throttle revs it up at low speed.
/// </summary>
public sealed class Engine
{
    public float maxRpm = 4200f;
    public float currentRpm;
    public float minRpm = 700f;

    /// <summary>Throttle load, 0 to 1.</summary>
    public float load;

    public bool hasTurbine;
    public Turbine turbine = new();

    /// <summary>Power in kilowatts at 0, 1000, 2000, ... rpm.</summary>
    public List<float> powerArray = [0f, 30f, 60f, 80f, 95f, 105f, 100f];

    /// <summary>The length of the physics step the engine is running in.</summary>
    internal float StepSeconds { get; private set; } = Furrow.Engine.Core.Clock.FixedStep;

    public void Main(CarController controller)
    {
        Transmission t = controller.transmission;
        StepSeconds = controller.StepSeconds;
        if (hasTurbine)
        {
            turbine.Main(this);
        }
        currentRpm = Math.Clamp(MathF.Abs(t.toEngineRpm), minRpm, maxRpm);
        float power = getPowerAtRpm(powerArray, currentRpm);
        t.fromEngineTorque = power * 9549f / (currentRpm + 1f);
        if (hasTurbine)
        {
            t.fromEngineTorque *= turbine.rpm / turbine.maxRpm * turbine.powerModifier + 1f;
        }
        if (t.isShifting)
        {
            currentRpm = minRpm;
        }
        float a = 0.2f - (controller.speed - controller.previousSpeed);
        load = MathF.Max(0f, Math.Clamp(a * 5f, 0f, 1f) * controller.inputs.yAxis);
        if (a > 0f && controller.inputs.direction != 0f)
        {
            currentRpm += load * 600f / (controller.speed + 1f);
        }
    }

    /// <summary>The power at an engine speed, interpolated between the two neighbouring samples.</summary>
    public float getPowerAtRpm(List<float> powerArray, float rpm)
    {
        if (powerArray.Count == 0)
        {
            return 0f;
        }
        int i = (int)MathF.Floor(rpm / 1000f);
        // At or beyond the last sample the curve stays at its last value; below the first, at its first.
        if (i >= powerArray.Count - 1)
        {
            return powerArray[^1];
        }
        if (i < 0)
        {
            return powerArray[0];
        }
        float f = rpm % 1000f / 1000f;
        return powerArray[i] + (powerArray[i + 1] - powerArray[i]) * f;
    }
}
