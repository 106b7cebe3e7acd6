using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>What a wheel stands on, as a mix of the terrain's layers' surfaces, and how it moves over it.</summary>
internal static class WheelGround
{
    /// <summary>
    /// Fills <paramref name="into"/> with the ground under <paramref name="hit"/>: on a terrain the layers' surfaces
    /// weighed as the terrain paints them there, elsewhere <paramref name="other"/> (or nothing).
    /// </summary>
    public static void Mix(in WheelHit hit, List<GroundSurface> layers, GroundSurface? other, GroundSurface into)
    {
        Terrain? terrain = hit.Collider?.Get<Terrain>();
        if (terrain is null || layers.Count == 0)
        {
            if (other is null)
            {
                into.Clear();
            }
            else
            {
                into.CopyFrom(other);
            }
            return;
        }
        Vector3 origin = terrain.Placement.Position;
        Vector4 w = terrain.Data.LayerWeights(hit.Point.X - origin.X, hit.Point.Z - origin.Z);
        into.Clear();
        for (int k = 0; k < 4 && k < layers.Count; k++)
        {
            float weight = k switch { 0 => w.X, 1 => w.Y, 2 => w.Z, _ => w.W };
            if (weight > 0f)
            {
                into.Add(layers[k], weight);
            }
        }
    }

    /// <summary>
    /// The wheel's ground speed along its rolling direction, its tyre's surface speed and how fast it slides across,
    /// metres per second, from its last contact.
    /// </summary>
    public static void Motion(WheelCollider wheel, in WheelHit hit, out float ground, out float surface, out float across)
    {
        RigidBody? body = wheel.AttachedBody;
        Vector3 v = body is null ? Vector3.Zero : body.PointVelocity(hit.Point);
        ground = Vector3.Dot(v, hit.ForwardDir);
        across = Vector3.Dot(v, hit.SidewaysDir);
        surface = wheel.Rpm * MathF.Tau / 60f * wheel.Radius;
    }
}
