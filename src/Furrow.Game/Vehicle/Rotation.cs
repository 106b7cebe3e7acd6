using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Faces an object and orbits it at 25 degrees per second of game time; nothing while it is unset.</summary>
public sealed class Rotation : Component
{
    public SceneObject? Ambulance;

    protected override void OnFrame()
    {
        if (Ambulance is null || !Ambulance.Exists)
        {
            return;
        }
        Vector3 centre = Ambulance.Placement.Position;
        Placement.LookAt(centre);
        Placement.RotateAround(centre, Vector3.UnitY, 25f * Runtime.Time.Delta);
    }
}
