using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine.Physics;

// Shapes from colliders: attached to their Jitter bodies at the collider's offset, refused when their extent is out of
// bounds (the refusals are reported with the sync), detached again, and the collider's surface material applied.
public sealed partial class PhysicsWorld
{
    private void AttachShapes(PhysicsEntry e, Collider c, List<RigidBodyShape> local, Vector3 offset, Quaternion rotation)
    {
        c.Shapes.Clear();
        for (int i = 0; i < local.Count; i++)
        {
            RigidBodyShape s = Collider.Offset(local[i], offset, rotation);
            c.Shapes.Add(s);
            _shapeOwners[s] = c;
            _shapeIds[s.ShapeId] = c;
        }
        c.Entry = e;
        e.Colliders.Add(c);
    }

    /// <summary>
    /// True (and the refusal noted) when the collider's shape, at the scale it is built, reaches further than the
    /// physics can take. Scene data is checked when it loads; this catches what game code sizes in play, or a copy
    /// under a scaled object.
    /// </summary>
    private bool Refused(Collider c, Vector3 scale)
    {
        (_, float reach) = c.ReachAt(c is TerrainCollider ? Vector3.One : scale);
        if (reach <= Data.SceneNumbers.MaxLength)
        {
            return false;
        }
        _refusals.Add($"the {c.GetType().Name} of '{c.Object.Path}' reaches {reach.ToString(System.Globalization.CultureInfo.InvariantCulture)} m at its scale; it is left out of the physics");
        return true;
    }

    private static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(['\r', '\n']);
        return cut < 0 ? message : message[..cut];
    }

    /// <summary>Takes an entry's colliders off it again (an entry the physics refused).</summary>
    private void Detach(PhysicsEntry e)
    {
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            Collider c = e.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                _shapeOwners.Remove(c.Shapes[s]);
                _shapeIds.Remove(c.Shapes[s].ShapeId);
            }
            c.Shapes.Clear();
            if (c.Entry == e)
            {
                c.Entry = null;
            }
        }
        e.Colliders.Clear();
    }

    // Colliders and bodies the physics could not take in the last sync: a scene swap fails on them, a sync in play
    // logs them (see ReportRefusals).
    private readonly List<string> _refusals = [];

    private static void ApplyMaterial(JBody jb, Collider c)
    {
        if (c.Material is { } m)
        {
            jb.Friction = Math.Max(0f, m.Friction);
            jb.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
        }
    }
}
