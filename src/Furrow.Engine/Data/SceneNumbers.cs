using System.Numerics;

namespace Furrow.Engine.Data;

/// <summary>
/// The checks on numbers read from scene data: nothing infinite or undefined ("1e39" reads as infinity in a 32-bit
/// number), and nothing outside the limits a component declares (<see cref="ILimitedValues"/>).
/// </summary>
public static class SceneNumbers
{
    /// <summary>Lengths beyond this (metres) are not a tractor's world: the physics loses all precision there.</summary>
    public const float MaxLength = 100_000f;

    /// <summary>
    /// The largest rate, force or torque a body or wheel takes from data (spring and damper rates, drag, torques):
    /// a million times a tractor's, and far enough below the largest float that no product of the solver overflows.
    /// </summary>
    public const float MaxRate = 1e9f;

    /// <summary>Why a value read from data cannot be used as a number, or null when it can (or is no number).</summary>
    public static string? NonFinite(object? value) => value switch
    {
        float f => float.IsFinite(f) ? null : Describe(f),
        double d => double.IsFinite(d) ? null : Describe(d),
        Vector2 v => Finite(v.X, v.Y, 0f, 0f) ? null : "the numbers must be finite",
        Vector3 v => Finite(v.X, v.Y, v.Z, 0f) ? null : "the numbers must be finite",
        Vector4 v => Finite(v.X, v.Y, v.Z, v.W) ? null : "the numbers must be finite",
        Quaternion q => Finite(q.X, q.Y, q.Z, q.W) ? null : "the angles must be finite (and a rotation of four numbers not all 0)",
        Core.Color c => Finite(c.R, c.G, c.B, c.A) ? null : "the colour's numbers must be finite",
        _ => null,
    };

    private static bool Finite(float a, float b, float c, float d) =>
        float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d);

    private static string Describe(double d) =>
        double.IsNaN(d) ? "the number is undefined (NaN)" : "the number is too large to hold (it reads as infinity)";

    /// <summary>Throws the load error for the first value of <paramref name="component"/> out of its declared limits.</summary>
    public static void CheckLimits(object component, string file, string objectPath)
    {
        if (component is ILimitedValues limited && limited.FirstBadValue() is { } bad)
        {
            throw new SceneDataException(file, objectPath, component.GetType().Name + "." + bad.Field, bad.Problem);
        }
    }

    /// <summary>For <see cref="ILimitedValues"/>: a problem when the value is not above zero and at most <paramref name="max"/>.</summary>
    public static string? Positive(float value, float max = MaxLength) =>
        !float.IsFinite(value) ? Describe(value)
        : value <= 0f ? $"must be above 0, found {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : value > max ? $"must be at most {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, found {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : null;

    /// <summary>For <see cref="ILimitedValues"/>: a problem when the value is negative or above <paramref name="max"/>.</summary>
    public static string? NotNegative(float value, float max = float.MaxValue) =>
        !float.IsFinite(value) ? Describe(value)
        : value < 0f ? $"must not be negative, found {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : value > max ? $"must be at most {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, found {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : null;

    /// <summary>For <see cref="ILimitedValues"/>: a problem when the value is not within -<paramref name="max"/> to <paramref name="max"/>.</summary>
    public static string? Magnitude(float value, float max) =>
        !float.IsFinite(value) ? Describe(value)
        : MathF.Abs(value) > max ? $"must lie between -{Show(max)} and {Show(max)}, found {Show(value)}"
        : null;

    /// <summary>
    /// For colliders: a problem when the shape, at the scale its object has in the scene, reaches further from the
    /// object than the physics can take (a scale of 3e38 on a box of a metre is finite, and no shape at all).
    /// </summary>
    public static string? Reach(float reach, Vector3 scale) =>
        reach <= MaxLength ? null
        : $"at the object's scale in the scene ({Show(scale.X)}, {Show(scale.Y)}, {Show(scale.Z)}) the shape reaches {Show(reach)} m from the object; the physics takes at most {Show(MaxLength)}";

    private static string Show(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>For <see cref="ILimitedValues"/>: a problem when a part of the vector is too far out (<see cref="MaxLength"/>).</summary>
    public static string? WithinReach(Vector3 v) =>
        !Finite(v.X, v.Y, v.Z, 0f) ? "the numbers must be finite"
        : MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))) > MaxLength ? $"must lie within {MaxLength} of the object"
        : null;
}
