using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>A turntable: turns its object about the vertical through itself by one degree every frame.</summary>
public sealed class RotateCar : Component
{
    protected override void OnFrame() => Placement.RotateAround(Placement.Position, Vector3.UnitY, 1f);
}
