using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>Turns Jitter's Y-axis capsules and cylinders onto the axis a collider asks for.</summary>
internal static class AxisFrame
{
    public static (float Along, float Across, Quaternion Turn) Of(int direction, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            2 => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
    }
}
