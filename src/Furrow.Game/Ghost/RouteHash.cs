using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Level;

namespace Furrow.Game.Ghost;

/// <summary>
/// A hash of a level's route and start as loaded: the level, the start placement and, per point of the route, its
/// tag, placement and trigger volumes, to the millimetre. A ghost recorded on a route that has since moved no longer
/// matches it and is not raced.
/// </summary>
public static class RouteHash
{
    /// <summary>The hash of the route the controller collected (call it before the first point is taken).</summary>
    public static ulong Of(LevelController c)
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, c.LevelCheck);
        Placement? start = c.LevelCheck >= 0 && c.LevelCheck < c.PlayerStartingPoint.Count ? c.PlayerStartingPoint[c.LevelCheck] : null;
        if (start is not null)
        {
            h = Mix(h, start.Position);
            h = Mix(h, start.Rotation);
        }
        h = Mix(h, c.CheckPoint.Count);
        for (int k = 0; k < c.CheckPoint.Count; k++)
        {
            SceneObject? point = c.CheckPoint[k];
            if (point is null)
            {
                h = Mix(h, -1);
                continue;
            }
            foreach (char ch in point.Tag)
            {
                h = Mix(h, ch);
            }
            h = Mix(h, point.Placement.Position);
            h = Mix(h, point.Placement.Rotation);
            foreach (Component comp in point.Components)
            {
                if (comp is BoxCollider box && box.IsTrigger)
                {
                    h = Mix(h, box.Size * point.Placement.WorldScale);
                    h = Mix(h, box.Center);
                }
            }
        }
        return h;
    }

    private static ulong Mix(ulong h, long v)
    {
        for (int b = 0; b < 8; b++)
        {
            h = (h ^ (byte)(v >> (8 * b))) * 1099511628211UL;
        }
        return h;
    }

    private static long Mm(float v) => float.IsFinite(v) ? (long)MathF.Round(v * 1000f) : long.MinValue;

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, Mm(v.X)), Mm(v.Y)), Mm(v.Z));

    private static ulong Mix(ulong h, Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }
        return Mix(Mix(h, new Vector3(q.X, q.Y, q.Z)), Mm(q.W));
    }
}
