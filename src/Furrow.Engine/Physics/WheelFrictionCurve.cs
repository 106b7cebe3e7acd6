namespace Furrow.Engine.Physics;

/// <summary>
/// Grip of a tyre against its slip: rises to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then falls to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there. Values are fractions of the wheel's
/// load; <see cref="Stiffness"/> scales the whole curve (wet or icy ground).
/// </summary>
public sealed record WheelFrictionCurve
{
    public float ExtremumSlip { get; init; } = 0.4f;

    public float ExtremumValue { get; init; } = 1f;

    public float AsymptoteSlip { get; init; } = 0.8f;

    public float AsymptoteValue { get; init; } = 0.75f;

    public float Stiffness { get; init; } = 1f;

    /// <summary>Grip (fraction of load) at a slip, of either sign.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip)
        {
            v = ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            // Smooth fall from the peak to the sliding value.
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        else
        {
            v = AsymptoteValue;
        }
        return v * Stiffness;
    }

    /// <summary>The most grip the curve gives at any slip.</summary>
    public float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;

    /// <summary>The grip of a tyre that is sliding at this slip: the curve past its peak (never the rising part).</summary>
    public float Sliding(float slip) => Evaluate(MathF.Max(MathF.Abs(slip), ExtremumSlip));
}
