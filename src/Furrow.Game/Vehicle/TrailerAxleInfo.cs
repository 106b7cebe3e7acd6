#pragma warning disable IDE1006 // the trailer keeps the field names its scenes bind it by

namespace Furrow.Game.Vehicle;

/// <summary>One axle of a trailer (only the wheels' colliders and visuals are used).</summary>
public sealed class TrailerAxleInfo
{
    public WheelInfo leftWheel = new();
    public WheelInfo rightWheel = new();
}
