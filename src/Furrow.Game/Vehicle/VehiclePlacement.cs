using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Finds a vehicle of the proving ground by name and puts it at the start of a lane, standing and facing along −Z
/// (the way the lanes run), with everything hitched to it. A vehicle moved without its trailer is yanked back by the
/// hitch joint: both end up thrown about and wrecked.
/// </summary>
public static class VehiclePlacement
{
    /// <summary>The active object tagged "Vehicle" with this name, wherever it sits in the scene.</summary>
    public static SceneObject? Find(Runtime runtime, string name)
    {
        var tagged = new List<SceneObject>();
        runtime.FindAllWithTag(LevelManager.VehicleTag, tagged);
        return tagged.Find(v => v.Name == name);
    }

    /// <summary>The names of the scene's vehicles, in scene order.</summary>
    public static List<string> Names(Runtime runtime)
    {
        var tagged = new List<SceneObject>();
        runtime.FindAllWithTag(LevelManager.VehicleTag, tagged);
        return tagged.ConvertAll(v => v.Name);
    }

    /// <summary>
    /// Moves <paramref name="vehicle"/> to <paramref name="at"/> facing −Z and stops it; every trailer hitched to it
    /// keeps its place and heading relative to the vehicle and is stopped too.
    /// </summary>
    public static void MoveTo(SceneObject vehicle, Vector3 at)
    {
        Quaternion toLocal = Quaternion.Inverse(vehicle.Placement.Rotation);
        Vector3 from = vehicle.Placement.Position;
        var trailers = new List<TrailerController>();
        foreach (SceneObject root in vehicle.Runtime.Roots)
        {
            root.GetAllInChildren(trailers);
        }
        foreach (TrailerController trailer in trailers)
        {
            if (trailer.tractor != vehicle)
            {
                continue;
            }
            Placement p = trailer.Object.Placement;
            Vector3 offset = Vector3.Transform(p.Position - from, toLocal);
            Stop(trailer.Object, at + offset, Quaternion.Normalize(toLocal * p.Rotation));
        }
        Stop(vehicle, at, Quaternion.Identity);
    }

    private static void Stop(SceneObject o, Vector3 at, Quaternion rotation)
    {
        o.Placement.Set(at, rotation);
        if (o.Get<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
