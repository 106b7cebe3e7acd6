using System.Numerics;
using Furrow.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// The ground of a <see cref="Rendering.Terrain"/> as a static triangle mesh of the terrain data's grid. Wheels do not
/// cast against the mesh: they read the terrain's height function directly, so they never drop through grid seams.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>The terrain to collide with; the terrain on this object when not set.</summary>
    public Terrain? Terrain;

    /// <summary>Grid points per side of the collision mesh; 0 takes the terrain data's resolution.</summary>
    public int Resolution;

    internal override bool HasVolume => false;

    // The grid is built in metres of the terrain's data (its own limits are the terrain's), whatever the scale.
    internal override Vector3 BuildScale => Vector3.One;

    internal Terrain? Source => Terrain ?? Object.Get<Terrain>();

    /// <summary>True when the world point lies over this terrain; gives the ground height and normal there.</summary>
    internal bool Sample(float worldX, float worldZ, out float height, out Vector3 normal, bool indexed = false)
    {
        Terrain? t = Source;
        height = 0f;
        normal = Vector3.UnitY;
        if (t is null)
        {
            return false;
        }
        Vector3 origin = t.Placement.Position;
        float lx = worldX - origin.X;
        float lz = worldZ - origin.Z;
        Vector2 half = t.Data.Size * 0.5f;
        if (MathF.Abs(lx) > half.X || MathF.Abs(lz) > half.Y)
        {
            return false;
        }
        height = origin.Y + (indexed ? t.Data.IndexedHeight(lx, lz) : t.Data.Height(lx, lz));
        normal = indexed ? t.Data.IndexedNormal(lx, lz) : t.Data.Normal(lx, lz);
        return true;
    }

    internal override void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Terrain? t = Source;
        if (t is null)
        {
            return;
        }
        TerrainData d = t.Data;
        int n = Math.Clamp(Resolution > 1 ? Resolution : d.Resolution, 2, 1025);
        var verts = new JVector[n * n];
        float sx = d.Size.X / (n - 1);
        float sz = d.Size.Y / (n - 1);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float lx = -d.Size.X * 0.5f + x * sx;
                float lz = -d.Size.Y * 0.5f + z * sz;
                verts[z * n + x] = new JVector(lx, d.Height(lx, lz), lz);
            }
        }
        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x;
                int b = a + 1;
                int c = a + n;
                int e = c + 1;
                // Counter-clockwise seen from above, so the faces point up.
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = e;
            }
        }
        var mesh = new TriangleMesh(verts, MeshCollider.DropDegenerate(verts, indices), false);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
