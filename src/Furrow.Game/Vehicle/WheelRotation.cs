#pragma warning disable IDE1006 // scene data names this field
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Spins its object about its own X axis at a constant rate of game time.</summary>
public sealed class WheelRotation : Component
{
    /// <summary>While false no wheel spins; nothing in the game clears it.</summary>
    public static bool Flag = true;

    /// <summary>Degrees per second of game time.</summary>
    public float rotspeed = 100f;

    protected override void OnFrame()
    {
        if (Flag)
        {
            Placement.Rotate(Vector3.UnitX, rotspeed * Runtime.Time.Delta);
        }
    }
}
