using System.Numerics;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// A terrain grid cut into a tree of square chunks: the leaves are about <c>leafSize</c> metres across at full
/// detail, and each level up covers four of the level below with every other row and column left out, so every
/// chunk has about as many vertices as a leaf. The renderer draws the coarsest chunks whose error is small on
/// screen. Each chunk knows how far its surface strays from the full grid (in height, and in what it shows: the
/// layer weights, the normals that light it, the broad brightness), and hangs a skirt below its inner edges, facing
/// outwards: where chunks of different detail meet, their edges differ by at most the sum of their errors, and the
/// skirt of the higher one fills that sliver (it lies under the ground everywhere else).
/// </summary>
internal sealed class TerrainChunks
{
    private TerrainChunks(Chunk[] chunks, EngineMesh source, float cellSize, float skirt)
    {
        Chunks = chunks;
        Source = source;
        CellSize = cellSize;
        SkirtDepth = skirt;
    }

    /// <summary>One square piece of the tree, in the terrain's local space.</summary>
    internal sealed class Chunk
    {
        public required EngineMesh Mesh { get; init; }

        /// <summary>Grid rows and columns from one vertex of this chunk to the next (1 at full detail).</summary>
        public required int Step { get; init; }

        /// <summary>The largest height difference between this chunk's surface and the full grid under it.</summary>
        public required float Error { get; init; }

        /// <summary>
        /// The largest difference in what the surface shows against the full grid: the layer weights together, or a
        /// component of the normal (the light) times <see cref="NormalShare"/>.
        /// </summary>
        public required float ColorError { get; init; }

        /// <summary>Indices of the four (or fewer) finer chunks covering this one; none for a leaf.</summary>
        public required int[] Children { get; init; }

        /// <summary>Local bounds of the ground itself (without the skirts).</summary>
        public required Vector3 Min { get; init; }

        public required Vector3 Max { get; init; }

        /// <summary>
        /// Which of the four layers show anywhere on the chunk (bit i: layer i's weight passes 0.001 at some vertex;
        /// between vertices a weight is never larger than at the corners, so the others add nothing to any pixel).
        /// </summary>
        public required int Layers { get; init; }

        /// <summary>
        /// The chunk's triangles sorted by what they show: one part for each layer with the triangles that show only
        /// it (drawn with that layer's texture alone, one texture read a pixel), and one for the triangles where
        /// layers blend. Together they are <see cref="Mesh"/>, triangle for triangle.
        /// </summary>
        public required Part[] Parts { get; init; }
    }

    /// <summary>
    /// Triangles of a chunk: with <see cref="Layer"/> from 0 to 3 those that show that layer alone (every other weight
    /// at most 0.001 at their corners), with -1 those that blend the layers in <see cref="Layers"/>.
    /// </summary>
    internal sealed record Part(EngineMesh Mesh, int Layer, int Layers);

    /// <summary>Every chunk of the tree; the first is the root covering the whole grid.</summary>
    public Chunk[] Chunks { get; }

    /// <summary>The whole grid these chunks were cut from.</summary>
    public EngineMesh Source { get; }

    /// <summary>The grid's spacing in local units.</summary>
    public float CellSize { get; }

    /// <summary>How far every skirt hangs below its edge: more than any two chunks' errors together.</summary>
    public float SkirtDepth { get; }

    /// <summary>
    /// How much a normal's error counts against a layer weight's: the small bumps of a field shade each vertex a
    /// little differently (a coarser chunk smooths that, as a far mipmap smooths a texture), but the light on a
    /// hillside or a bank changes by the whole difference.
    /// </summary>
    public const float NormalShare = 0.15f;

    /// <summary>The fewest grid cells along a leaf's side (unless the whole grid has fewer).</summary>
    public const int LeastLeafCells = 8;

    /// <summary>
    /// Cuts a grid of <paramref name="n"/> × <paramref name="n"/> vertices (row-major, rows along +Z, as the terrain
    /// grid is built) into a tree whose leaves are about <paramref name="leafSize"/> units across.
    /// </summary>
    public static TerrainChunks Build(EngineMesh grid, int n, float leafSize)
    {
        if (n < 2 || grid.Vertices.Length != n * n)
        {
            throw new ArgumentException($"terrain grid '{grid.Name}' has {grid.Vertices.Length} vertices, not {n} × {n}", nameof(grid));
        }
        int cells = n - 1;
        float cellSize = MathF.Max(1e-6f, (grid.Vertices[n - 1].X - grid.Vertices[0].X) / cells);
        // Levels below the root until a leaf is about leafSize across, but at least LeastLeafCells cells (a coarse
        // grid's leaves would otherwise be a few triangles each, and every chunk costs a draw).
        int depth = (int)Math.Round(Math.Log2(Math.Max(1.0, cells * cellSize / Math.Max(leafSize, cellSize))));
        depth = Math.Clamp(depth, 0, (int)Math.Floor(Math.Log2(Math.Max(1, cells / LeastLeafCells))));
        var nodes = new List<(int X0, int X1, int Z0, int Z1, int Step, int[] Children)>();
        Add(nodes, 0, cells, 0, cells, depth, depth);
        var pieces = new (EngineMesh Mesh, float Error, float ColorError, Vector3 Min, Vector3 Max)[nodes.Count];
        float worst = 0f;
        for (int i = 0; i < nodes.Count; i++)
        {
            (int x0, int x1, int z0, int z1, int step, _) = nodes[i];
            int[] xs = Steps(x0, x1, step);
            int[] zs = Steps(z0, z1, step);
            (float error, float colorError) = ErrorOf(grid, n, xs, zs);
            (Vector3 min, Vector3 max) = BoundsOf(grid, n, xs, zs);
            pieces[i] = (null!, error, colorError, min, max);
            worst = MathF.Max(worst, error);
        }
        float skirt = 2f * worst + 0.25f;
        var chunks = new Chunk[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            (int x0, int x1, int z0, int z1, int step, int[] children) = nodes[i];
            // Skirts only on edges shared with another chunk: the outer rim of the terrain keeps its look.
            var inner = new Edges(z0 > 0, z1 < cells, x0 > 0, x1 < cells);
            string name = step == 1 ? "terrain chunk" : $"terrain chunk 1/{step}";
            EngineMesh mesh = Piece(grid, n, Steps(x0, x1, step), Steps(z0, z1, step), inner, skirt, name);
            chunks[i] = new Chunk
            {
                Mesh = mesh,
                Step = step,
                Error = pieces[i].Error,
                ColorError = pieces[i].ColorError,
                Children = children,
                Min = pieces[i].Min,
                Max = pieces[i].Max,
                Layers = LayersOf(mesh),
                Parts = PartsOf(mesh),
            };
        }
        return new TerrainChunks(chunks, grid, cellSize, skirt);
    }

    // Adds the chunk over cells [x0, x1] × [z0, z1] and, below it, its children; returns its index.
    private static int Add(List<(int, int, int, int, int, int[])> nodes, int x0, int x1, int z0, int z1, int level, int depth)
    {
        int index = nodes.Count;
        nodes.Add(default);
        var children = new List<int>(4);
        if (level > 0)
        {
            int xm = (x0 + x1) / 2;
            int zm = (z0 + z1) / 2;
            foreach ((int a, int b) in xm > x0 ? [(x0, xm), (xm, x1)] : new[] { (x0, x1) })
            {
                foreach ((int c, int d) in zm > z0 ? [(z0, zm), (zm, z1)] : new[] { (z0, z1) })
                {
                    children.Add(Add(nodes, a, b, c, d, level - 1, depth));
                }
            }
        }
        nodes[index] = (x0, x1, z0, z1, 1 << level, [.. children]);
        return index;
    }

    // How far the chunk's triangles stray from every grid vertex under them: in height, and in what they show.
    private static (float Error, float ColorError) ErrorOf(EngineMesh grid, int n, int[] xs, int[] zs)
    {
        Vector3[] v = grid.Vertices;
        Vector3[] normals = grid.Normals;
        Core.Color[]? colors = grid.Colors;
        float error = 0f;
        float colorError = 0f;
        for (int cj = 0; cj + 1 < zs.Length; cj++)
        {
            for (int ci = 0; ci + 1 < xs.Length; ci++)
            {
                int a = zs[cj] * n + xs[ci];
                int b = zs[cj] * n + xs[ci + 1];
                int c = zs[cj + 1] * n + xs[ci];
                int d = zs[cj + 1] * n + xs[ci + 1];
                for (int j = zs[cj]; j <= zs[cj + 1]; j++)
                {
                    float fv = (j - zs[cj]) / (float)(zs[cj + 1] - zs[cj]);
                    for (int i = xs[ci]; i <= xs[ci + 1]; i++)
                    {
                        float fu = (i - xs[ci]) / (float)(xs[ci + 1] - xs[ci]);
                        int g = j * n + i;
                        // The cell's two triangles meet on the diagonal from b to c, as the grid's are.
                        (int p, int q, int r, float s, float t) = fu + fv <= 1f ? (a, b, c, fu, fv) : (d, c, b, 1f - fu, 1f - fv);
                        float Lerp(float fp, float fq, float fr) => fp + s * (fq - fp) + t * (fr - fp);
                        error = MathF.Max(error, MathF.Abs(v[g].Y - Lerp(v[p].Y, v[q].Y, v[r].Y)));
                        Vector3 normal = normals[p] + s * (normals[q] - normals[p]) + t * (normals[r] - normals[p]);
                        Vector3 dn = Vector3.Abs(normal - normals[g]);
                        float worst = MathF.Max(dn.X, MathF.Max(dn.Y, dn.Z)) * NormalShare;
                        if (colors is not null)
                        {
                            Core.Color cp = colors[p], cq = colors[q], cr = colors[r], cg = colors[g];
                            float dr = MathF.Abs(cg.R - Lerp(cp.R, cq.R, cr.R));
                            float dg = MathF.Abs(cg.G - Lerp(cp.G, cq.G, cr.G));
                            float db = MathF.Abs(cg.B - Lerp(cp.B, cq.B, cr.B));
                            // The fourth weight is what the others leave; its error is at most their sum. The broad
                            // brightness in alpha is a mottle read from the first layer's texture at each vertex,
                            // varying from one to the next by design: a coarser grid mottles as much, only wider.
                            worst = MathF.Max(worst, dr + dg + db);
                        }
                        colorError = MathF.Max(colorError, worst);
                    }
                }
            }
        }
        return (error, colorError);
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

    // Bit i: layer i's weight passes 0.001 at this vertex.
    private static int LayersAt(Core.Color c) =>
        (c.R > 0.001f ? 1 : 0) | (c.G > 0.001f ? 2 : 0) | (c.B > 0.001f ? 4 : 0) | (1f - c.R - c.G - c.B > 0.001f ? 8 : 0);

    // The piece's triangles by the layers their corners show: a part per single layer, one for the blends. Most of
    // the ground is one layer (grass, a field's middle, a road's); only the strips where areas meet blend.
    private static Part[] PartsOf(EngineMesh piece)
    {
        Core.Color[]? colors = piece.Colors;
        int[] idx = piece.Indices!;
        var triangles = new List<int>[5];
        int blend = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int layers = colors is null ? 0b1111 : LayersAt(colors[idx[t]]) | LayersAt(colors[idx[t + 1]]) | LayersAt(colors[idx[t + 2]]);
            // One bit set: a single layer; none (weights that round to nothing) reads as the fourth, as the blend does.
            int part = layers == 0 ? 3 : (layers & (layers - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(layers) : 4;
            if (part == 4)
            {
                blend |= layers;
            }
            (triangles[part] ??= []).Add(t);
        }
        var parts = new List<Part>(5);
        for (int k = 0; k < 5; k++)
        {
            if (triangles[k] is { } list)
            {
                string name = k < 4 ? $"{piece.Name}, layer {k}" : $"{piece.Name}, blended";
                parts.Add(new Part(Subset(piece, list, name), k < 4 ? k : -1, k < 4 ? 1 << k : blend));
            }
        }
        return [.. parts];
    }

    // The listed triangles of a mesh with only the vertices they use.
    private static EngineMesh Subset(EngineMesh m, List<int> triangles, string name)
    {
        int[] idx = m.Indices!;
        var map = new int[m.Vertices.Length];
        Array.Fill(map, -1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Core.Color>();
        var indices = new int[triangles.Count * 3];
        int n = 0;
        foreach (int t in triangles)
        {
            for (int c = 0; c < 3; c++)
            {
                int v = idx[t + c];
                if (map[v] < 0)
                {
                    map[v] = vertices.Count;
                    vertices.Add(m.Vertices[v]);
                    normals.Add(m.Normals[v]);
                    uvs.Add(m.Uvs[v]);
                    colors.Add(m.Colors![v]);
                }
                indices[n++] = map[v];
            }
        }
        return new EngineMesh(name, [.. vertices], [.. normals], [.. uvs], indices) { Colors = [.. colors] };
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

    private static (Vector3, Vector3) BoundsOf(EngineMesh grid, int n, int[] xs, int[] zs)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Every grid vertex under the chunk: a coarse chunk's box holds the finer ones it stands for.
        for (int j = zs[0]; j <= zs[^1]; j++)
        {
            for (int i = xs[0]; i <= xs[^1]; i++)
            {
                Vector3 p = grid.Vertices[j * n + i];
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
        var vertices = new List<Vector3>(w * h + 2 * (w + h));
        var normals = new List<Vector3>(vertices.Capacity);
        var uvs = new List<Vector2>(vertices.Capacity);
        var colors = new List<Core.Color>(vertices.Capacity);
        var indices = new List<int>((w - 1) * (h - 1) * 6 + 12 * (w + h));
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                int source = zs[j] * n + xs[i];
                vertices.Add(grid.Vertices[source]);
                normals.Add(grid.Normals[source]);
                uvs.Add(grid.Uvs[source]);
                colors.Add(grid.Colors![source]);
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
        // A skirt: the edge's vertices again, lowered, joined to the edge by quads facing out of the chunk (a gap
        // is only ever seen from outside the chunk whose edge stands higher). Along +X the quad (top, next top,
        // bottom) faces -Z, along +Z it faces +X; the other two edges turn it round.
        void Skirt(int count, Func<int, int> local, bool flip)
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
                indices.AddRange(flip ? [a, c, b, b, c, d] : [a, b, c, b, d, c]);
            }
        }
        if (inner.Low)
        {
            Skirt(w, s => s, flip: false);
        }
        if (inner.High)
        {
            Skirt(w, s => (h - 1) * w + s, flip: true);
        }
        if (inner.Left)
        {
            Skirt(h, s => s * w, flip: true);
        }
        if (inner.Right)
        {
            Skirt(h, s => s * w + w - 1, flip: false);
        }
        return new EngineMesh(name, [.. vertices], [.. normals], [.. uvs], [.. indices]) { Colors = [.. colors] };
    }
}
