using System.Numerics;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// A terrain grid cut into square chunks, each its own small indexed mesh with bounds, so that only the chunks in
/// view and out of the fog are drawn, and far ones with every other row and column left out. Each chunk hangs a
/// short skirt below its inner edges: where a fine chunk meets a coarse one the two edges differ by the heights of
/// the left-out vertices, and the skirt fills that sliver (it lies under the ground everywhere else).
/// </summary>
internal sealed class TerrainChunks
{
    private TerrainChunks(Chunk[] chunks, EngineMesh source)
    {
        Chunks = chunks;
        Source = source;
    }

    /// <summary>One square piece: the full-detail and the half-detail meshes, in the terrain's local space.</summary>
    internal sealed class Chunk
    {
        public required EngineMesh Fine { get; init; }

        public required EngineMesh Coarse { get; init; }

        /// <summary>Local bounds of the ground itself (without the skirts).</summary>
        public required Vector3 Min { get; init; }

        public required Vector3 Max { get; init; }

        /// <summary>
        /// Which of the four layers show anywhere on the chunk (bit i: layer i's weight passes 0.001 at some vertex;
        /// between vertices a weight is never larger than at the corners, so the others add nothing to any pixel).
        /// </summary>
        public required int Layers { get; init; }
    }

    public Chunk[] Chunks { get; }

    /// <summary>The whole grid these chunks were cut from.</summary>
    public EngineMesh Source { get; }

    /// <summary>
    /// Cuts a grid of <paramref name="n"/> × <paramref name="n"/> vertices (row-major, rows along +Z, as the terrain
    /// grid is built) into <paramref name="perSide"/> × <paramref name="perSide"/> chunks.
    /// </summary>
    public static TerrainChunks Build(EngineMesh grid, int n, int perSide)
    {
        if (n < 2 || grid.Vertices.Length != n * n)
        {
            throw new ArgumentException($"terrain grid '{grid.Name}' has {grid.Vertices.Length} vertices, not {n} × {n}", nameof(grid));
        }
        int cells = n - 1;
        int k = Math.Clamp(perSide, 1, cells);
        float skirt = SkirtDepth(grid, n);
        var chunks = new Chunk[k * k];
        for (int cz = 0; cz < k; cz++)
        {
            int z0 = cz * cells / k;
            int z1 = (cz + 1) * cells / k;
            for (int cx = 0; cx < k; cx++)
            {
                int x0 = cx * cells / k;
                int x1 = (cx + 1) * cells / k;
                // Skirts only on edges shared with another chunk: the outer rim of the terrain keeps its look.
                var inner = new Edges(cz > 0, cz < k - 1, cx > 0, cx < k - 1);
                int[] xs = Steps(x0, x1, 1);
                int[] zs = Steps(z0, z1, 1);
                EngineMesh fine = Piece(grid, n, xs, zs, inner, skirt, "terrain chunk");
                EngineMesh coarse = Piece(grid, n, Steps(x0, x1, 2), Steps(z0, z1, 2), inner, skirt, "terrain chunk far");
                (Vector3 min, Vector3 max) = BoundsOf(grid, n, xs, zs);
                chunks[cz * k + cx] = new Chunk { Fine = fine, Coarse = coarse, Min = min, Max = max, Layers = LayersOf(fine) };
            }
        }
        return new TerrainChunks(chunks, grid);
    }

    // The layers whose weight passes 0.001 somewhere on the piece: red, green and blue weigh the first three, the
    // fourth gets what they leave.
    private static int LayersOf(EngineMesh piece)
    {
        Core.Color[]? colors = piece.Colors;
        if (colors is null)
        {
            return 0b1111;
        }
        int layers = 0;
        for (int i = 0; i < colors.Length; i++)
        {
            Core.Color c = colors[i];
            layers |= (c.R > 0.001f ? 1 : 0) | (c.G > 0.001f ? 2 : 0) | (c.B > 0.001f ? 4 : 0) | (1f - c.R - c.G - c.B > 0.001f ? 8 : 0);
        }
        return layers;
    }

    private readonly record struct Edges(bool Low, bool High, bool Left, bool Right);

    // Grid indices from a to b by the step, always ending on b so that neighbouring chunks share their edge.
    private static int[] Steps(int a, int b, int step)
    {
        var list = new List<int>();
        for (int i = a; i < b; i += step)
        {
            list.Add(i);
        }
        list.Add(b);
        return [.. list];
    }

    // As deep as the largest height a left-out vertex has above or below the line of its two neighbours, plus a margin.
    private static float SkirtDepth(EngineMesh grid, int n)
    {
        Vector3[] v = grid.Vertices;
        float worst = 0f;
        for (int j = 0; j < n; j++)
        {
            for (int i = 1; i + 1 < n; i++)
            {
                worst = MathF.Max(worst, MathF.Abs(v[j * n + i].Y - (v[j * n + i - 1].Y + v[j * n + i + 1].Y) * 0.5f));
                worst = MathF.Max(worst, MathF.Abs(v[i * n + j].Y - (v[(i - 1) * n + j].Y + v[(i + 1) * n + j].Y) * 0.5f));
            }
        }
        return worst + 0.25f;
    }

    private static (Vector3, Vector3) BoundsOf(EngineMesh grid, int n, int[] xs, int[] zs)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int j = 0; j < zs.Length; j++)
        {
            for (int i = 0; i < xs.Length; i++)
            {
                Vector3 p = grid.Vertices[zs[j] * n + xs[i]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    private static EngineMesh Piece(EngineMesh grid, int n, int[] xs, int[] zs, Edges inner, float skirt, string name)
    {
        int w = xs.Length;
        int h = zs.Length;
        var vertices = new List<Vector3>(w * h + 4 * (w + h));
        var normals = new List<Vector3>(vertices.Capacity);
        var uvs = new List<Vector2>(vertices.Capacity);
        var colors = new List<Core.Color>(vertices.Capacity);
        var indices = new List<int>((w - 1) * (h - 1) * 6 + 24 * (w + h));
        void Copy(int source, float drop)
        {
            vertices.Add(grid.Vertices[source] - new Vector3(0f, drop, 0f));
            normals.Add(grid.Normals[source]);
            uvs.Add(grid.Uvs[source]);
            colors.Add(grid.Colors![source]);
        }
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                Copy(zs[j] * n + xs[i], 0f);
            }
        }
        for (int j = 0; j + 1 < h; j++)
        {
            for (int i = 0; i + 1 < w; i++)
            {
                int a = j * w + i;
                int b = a + 1;
                int c = a + w;
                int d = c + 1;
                // The same winding as the whole grid (counter-clockwise seen from above).
                indices.AddRange([a, c, b, b, c, d]);
            }
        }
        // A skirt: the edge's vertices again, lowered, joined to the edge by quads facing both ways.
        void Skirt(int count, Func<int, int> local)
        {
            int start = vertices.Count;
            for (int s = 0; s < count; s++)
            {
                int top = local(s);
                vertices.Add(vertices[top] - new Vector3(0f, skirt, 0f));
                normals.Add(normals[top]);
                uvs.Add(uvs[top]);
                colors.Add(colors[top]);
            }
            for (int s = 0; s + 1 < count; s++)
            {
                int a = local(s);
                int b = local(s + 1);
                int c = start + s;
                int d = start + s + 1;
                indices.AddRange([a, c, b, b, c, d, a, b, c, b, d, c]);
            }
        }
        if (inner.Low)
        {
            Skirt(w, s => s);
        }
        if (inner.High)
        {
            Skirt(w, s => (h - 1) * w + s);
        }
        if (inner.Left)
        {
            Skirt(h, s => s * w);
        }
        if (inner.Right)
        {
            Skirt(h, s => s * w + w - 1);
        }
        return new EngineMesh(name, [.. vertices], [.. normals], [.. uvs], [.. indices]) { Colors = [.. colors] };
    }
}
