using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

// Ray casts through the world, and rays from a camera through a point of the screen.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private PhysicsEntry? _rayIgnore;
    private bool _rayHitTriggers;
    private bool _raySkipTerrain;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s, out Collider? c))
        {
            return false;
        }
        if (c.IsTrigger && !_rayHitTriggers)
        {
            return false;
        }
        if (_raySkipTerrain && c is TerrainCollider)
        {
            return false;
        }
        return _rayIgnore is null || c.Entry != _rayIgnore;
    }

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => true;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// metres and reports the nearest collider hit. Trigger volumes are passed through unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool hitTriggers = false) =>
        Cast(origin, direction, maxDistance, out hit, hitTriggers, null, false);

    internal bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool hitTriggers, PhysicsEntry? ignore, bool skipTerrain)
    {
        hit = default;
        Sync();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 dir = direction / len;
        _rayIgnore = ignore;
        _rayHitTriggers = hitTriggers;
        _raySkipTerrain = skipTerrain;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out Collider? c) || lambda > maxDistance)
        {
            return false;
        }
        hit.Collider = c;
        hit.Object = c.Object;
        hit.Body = c.Entry?.Body;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        Vector3 n = normal;
        hit.Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>
    /// The ray from a camera through a point of the screen (pixels from the top-left corner of a screen of
    /// <paramref name="screenSize"/>), using the camera's vertical field of view.
    /// </summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(Camera camera, Vector2 screenPoint, Vector2 screenSize)
    {
        Placement p = camera.Placement;
        float w = MathF.Max(1f, screenSize.X);
        float h = MathF.Max(1f, screenSize.Y);
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = 1f - screenPoint.Y / h * 2f;
        float tanHalf = MathF.Tan(camera.FieldOfView * Angles.ToRadians * 0.5f);
        Vector3 local = new(nx * tanHalf * (w / h), ny * tanHalf, -1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, p.Rotation));
        return (p.Position + dir * camera.Near, dir);
    }

    /// <summary>Casts the ray from a camera through a screen point (see <see cref="ScreenRay"/>).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, Vector2 screenSize, out RayHit hit, float maxDistance = 1000f)
    {
        (Vector3 o, Vector3 d) = ScreenRay(camera, screenPoint, screenSize);
        return Raycast(o, d, maxDistance, out hit);
    }

    /// <summary>The height and normal of the terrain ground under a world point, from the terrain's height function.</summary>
    public bool TerrainHeight(float worldX, float worldZ, out float height, out Vector3 normal, out SceneObject? terrainObject) =>
        TerrainHeight(worldX, worldZ, out height, out normal, out terrainObject, false);

    /// <summary>The same; <paramref name="inStep"/> while the wheels find their ground at the start of a step, when
    /// the terrains' area indices are fresh (the same heights, found faster).</summary>
    internal bool TerrainHeight(float worldX, float worldZ, out float height, out Vector3 normal, out SceneObject? terrainObject, bool inStep)
    {
        Sync();
        for (int i = 0; i < _terrains.Count; i++)
        {
            if (_terrains[i].Sample(worldX, worldZ, out height, out normal, inStep))
            {
                terrainObject = _terrains[i].Object;
                return true;
            }
        }
        height = 0f;
        normal = Vector3.UnitY;
        terrainObject = null;
        return false;
    }

    /// <summary>The highest ground under a point: terrain height or the top of another collider hit from above.</summary>
    public bool GroundHeight(Vector3 point, float searchUp, out float height)
    {
        bool any = TerrainHeight(point.X, point.Z, out height, out _, out _);
        Vector3 from = point + Vector3.UnitY * searchUp;
        if (Cast(from, -Vector3.UnitY, searchUp + 200f, out RayHit hit, false, null, true) && (!any || hit.Point.Y > height))
        {
            height = hit.Point.Y;
            any = true;
        }
        return any;
    }
}
