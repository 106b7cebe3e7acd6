#pragma warning disable IDE1006 // scene data names this field
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Orbits its object about the vertical through a target, half a degree every frame (whatever the frame time).</summary>
public sealed class Rotate : Component
{
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (target is not null && target.Exists)
        {
            Placement.RotateAround(target.Placement.Position, Vector3.UnitY, 0.5f);
        }
    }
}
