using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>One key of an animation track: at <see cref="Time"/> seconds, the values given (the others are left alone).</summary>
public sealed class Keyframe
{
    public float Time;

    public Vector3? Position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation;

    public Vector3? Scale;

    public Core.Color? Color;
}
