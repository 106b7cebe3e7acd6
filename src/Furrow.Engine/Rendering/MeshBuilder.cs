using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Builds the basic shapes in code, each about one metre across and centred on its origin, with outward normals
/// and counter-clockwise front faces: box, cylinder and cone (along Y), sphere, capsule, plane (XZ, facing up),
/// quad (XY, facing +Z), and the ground grid of a terrain.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A 1 × 1 × 1 box.</summary>
    public static Mesh Box(string name = "box")
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            Vector3 v = Vector3.Cross(n, u);
            b.Quad(n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
        return b.ToMesh(name);
    }

    /// <summary>A cylinder of radius 0.5 and height 1 along Y, capped.</summary>
    public static Mesh Cylinder(string name = "cylinder", int segments = 24)
    {
        var b = new Builder();
        b.Tube(0.5f, 0.5f, -0.5f, 0.5f, segments);
        b.Disc(0.5f, 0.5f, segments, up: true);
        b.Disc(0.5f, -0.5f, segments, up: false);
        return b.ToMesh(name);
    }

    /// <summary>A cone with a base of radius 0.5 at y = -0.5 and its tip at y = 0.5.</summary>
    public static Mesh Cone(string name = "cone", int segments = 24)
    {
        var b = new Builder();
        b.Tube(0.5f, 0.0005f, -0.5f, 0.5f, segments);
        b.Disc(0.5f, -0.5f, segments, up: false);
        return b.ToMesh(name);
    }

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere(string name = "sphere", int segments = 24, int rings = 16) => Capsule(name, 0f, segments, rings);

    /// <summary>A capsule of radius 0.5 whose straight part is <paramref name="straight"/> long (total height 1 + straight).</summary>
    public static Mesh Capsule(string name = "capsule", float straight = 1f, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        int half = rings / 2;
        // Rings from the top pole to the bottom pole; the upper half is lifted, the lower half lowered.
        for (int r = 0; r <= rings + (straight > 0f ? 1 : 0); r++)
        {
            int rr = straight > 0f && r > half ? r - 1 : r;
            float phi = MathF.PI * rr / rings;
            float lift = straight <= 0f ? 0f : (r <= half ? straight / 2f : -straight / 2f);
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * 0.5f + new Vector3(0f, lift, 0f), n, new Vector2((float)s / segments, (float)r / (rings + 1)));
            }
        }
        int rows = rings + (straight > 0f ? 1 : 0);
        int stride = segments + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s;
                int c = a + stride;
                // Next to a pole one corner of each quad is doubled: that half of it has no area, and is left out.
                if (r < rows - 1)
                {
                    b.Triangle(a, c, c + 1);
                }
                if (r > 0)
                {
                    b.Triangle(a, c + 1, a + 1);
                }
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A roof-shaped prism: a triangle (base from x = -0.5 to 0.5 at y = -0.5, ridge at y = 0.5) run from z = -0.5 to 0.5.</summary>
    public static Mesh Prism(string name = "prism")
    {
        var b = new Builder();
        var l = new Vector3(-0.5f, -0.5f, 0f);
        var r = new Vector3(0.5f, -0.5f, 0f);
        var t = new Vector3(0f, 0.5f, 0f);
        var zf = new Vector3(0f, 0f, 0.5f);
        // Gable ends.
        foreach (float side in new[] { 1f, -1f })
        {
            Vector3 n = new(0f, 0f, side);
            int a = b.Vertex(l + zf * side, n, new Vector2(0f, 1f));
            b.Vertex(r + zf * side, n, new Vector2(1f, 1f));
            b.Vertex(t + zf * side, n, new Vector2(0.5f, 0f));
            b.Triangle(a, a + 1, a + 2);
        }
        // Two sloping sides and the floor.
        AddSide(b, l, t, Vector3.Normalize(new Vector3(-1f, 0.5f, 0f)), zf);
        AddSide(b, t, r, Vector3.Normalize(new Vector3(1f, 0.5f, 0f)), zf);
        AddSide(b, r, l, -Vector3.UnitY, zf);
        return b.ToMesh(name);
    }

    private static void AddSide(Builder b, Vector3 p0, Vector3 p1, Vector3 n, Vector3 zf)
    {
        int a = b.Vertex(p0 - zf, n, new Vector2(0f, 1f));
        b.Vertex(p1 - zf, n, new Vector2(0f, 0f));
        b.Vertex(p1 + zf, n, new Vector2(1f, 0f));
        b.Vertex(p0 + zf, n, new Vector2(1f, 1f));
        b.Triangle(a, a + 1, a + 2);
        b.Triangle(a, a + 2, a + 3);
    }

    /// <summary>A 1 × 1 square on the XZ plane facing up.</summary>
    public static Mesh Plane(string name = "plane")
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, Vector3.UnitX * 0.5f, -Vector3.UnitZ * 0.5f, Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>A 1 × 1 square on the XY plane facing +Z (towards a camera that looks along -Z).</summary>
    public static Mesh Quad(string name = "quad")
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, Vector3.UnitZ);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The ground of a terrain as an indexed grid in the terrain's local space: heights and normals from the data,
    /// texture coordinates in metres (each layer scales them by its tiling) and the layer weights as vertex colours.
    /// </summary>
    public static Mesh TerrainGrid(TerrainData data, int? resolution = null)
    {
        int n = Math.Clamp(resolution ?? data.Resolution, 2, 255);
        int count = n * n;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Core.Color[count];
        float x0 = -data.Size.X / 2f;
        float z0 = -data.Size.Y / 2f;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = x0 + data.Size.X * i / (n - 1);
                float z = z0 + data.Size.Y * j / (n - 1);
                int k = j * n + i;
                vertices[k] = new Vector3(x, data.Height(x, z), z);
                normals[k] = data.Normal(x, z);
                uvs[k] = new Vector2(x, z);
                Vector4 w = data.LayerWeights(x, z);
                colors[k] = new Core.Color(w.X, w.Y, w.Z, w.W);
            }
        }
        var indices = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int j = 0; j < n - 1; j++)
        {
            for (int i = 0; i < n - 1; i++)
            {
                int a = j * n + i;
                int b = a + 1;
                int c = a + n;
                int d = c + 1;
                // Seen from above (+Y), a → c → b is counter-clockwise (z grows towards the viewer).
                indices[t++] = a;
                indices[t++] = c;
                indices[t++] = b;
                indices[t++] = b;
                indices[t++] = c;
                indices[t++] = d;
            }
        }
        return new Mesh("terrain", vertices, normals, uvs, indices) { Colors = colors };
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _i = [];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>A square face at <paramref name="c"/> spanning ±u and ±v (u × v along the normal).</summary>
        public void Quad(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
        {
            int a = Vertex(c - u - v, n, new Vector2(0, 1));
            Vertex(c + u - v, n, new Vector2(1, 1));
            Vertex(c + u + v, n, new Vector2(1, 0));
            Vertex(c - u + v, n, new Vector2(0, 0));
            Triangle(a, a + 1, a + 2);
            Triangle(a, a + 2, a + 3);
        }

        /// <summary>The side of a cylinder or cone from radius r0 at y0 to r1 at y1.</summary>
        public void Tube(float r0, float r1, float y0, float y1, int segments)
        {
            float slope = (r0 - r1) / (y1 - y0);
            int start = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                Vector3 n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
                float u = (float)s / segments;
                Vertex(dir * r0 + new Vector3(0f, y0, 0f), n, new Vector2(u, 1f));
                Vertex(dir * r1 + new Vector3(0f, y1, 0f), n, new Vector2(u, 0f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                Triangle(a, a + 2, a + 3);
                Triangle(a, a + 3, a + 1);
            }
        }

        public void Disc(float r, float y, int segments, bool up)
        {
            Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
            int c = Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                Vertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                if (up)
                {
                    Triangle(c, c + 1 + s, c + 2 + s);
                }
                else
                {
                    Triangle(c, c + 2 + s, c + 1 + s);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            int[] idx = [.. _i];
            Vector3[] v = [.. _v];
            Vector3[] n = [.. _n];
            FixWinding(v, n, idx);
            return new Mesh(name, v, n, [.. _uv], idx);
        }

        // Every triangle faces the way its vertex normals point, whatever order a shape emitted it in.
        private static void FixWinding(Vector3[] v, Vector3[] n, int[] idx)
        {
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t];
                int b = idx[t + 1];
                int c = idx[t + 2];
                Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f)
                {
                    idx[t + 1] = c;
                    idx[t + 2] = b;
                }
            }
        }
    }
}
