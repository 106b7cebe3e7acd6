/*
 * Builds a bumpy terrain mesh from TerrainData, cuts it with TerrainChunks.Build and checks the
 * resulting tree by reading its vertices and indices. One theory covers shape: coverage, steps,
 * errors and skirts; the other covers how each chunk's mesh is split into parts by texture layer.
 * Both rest on small helpers that walk an index list three entries at a time. The shape checks
 * tell ground from skirt only through OnGround, which compares a vertex with TerrainData.Height,
 * so mesh and data passed to a helper must belong together. Each case builds its own terrain and
 * shares no state.
 */
using System.Numerics;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Window.Tests;

/// <summary>
/// The terrain cut into a tree of chunks: the leaves keep every triangle of the whole grid, each level up is
/// coarser, the errors a chunk carries are what its surface really strays by, and wherever two chunks of any detail
/// meet, the skirt reaches below the gap their edges leave and faces out of its chunk (where the gap is seen from).
/// </summary>
public sealed class TerrainChunkTests
{
    [Theory]
    [InlineData(129, 300f, 48f)]
    [InlineData(161, 1500f, 48f)]
    [InlineData(65, 300f, 48f)]
    [InlineData(50, 300f, 100f)]
    [InlineData(9, 40f, 48f)]
    public void Chunks_cover_the_grid_and_skirts_close_the_gaps(int resolution, float size, float leaf)
    {
        var data = new TerrainData { Size = new Vector2(size, size), Amplitude = 6f, Wavelength = size / 12f, Resolution = resolution };
        EngineMesh grid = MeshBuilder.TerrainGrid(data);
        TerrainChunks tree = TerrainChunks.Build(grid, resolution, leaf);
        TerrainChunks.Chunk[] all = tree.Chunks;
        TerrainChunks.Chunk[] leaves = [.. all.Where(c => c.Children.Length == 0)];

        // Skirt triangles are left out of the sum, so a lost or doubled ground triangle shows up
        // as a wrong count.
        Assert.Equal(grid.TriangleCount, leaves.Sum(c => GroundTriangles(c.Mesh, data)));
        Assert.All(leaves, c => Assert.Equal(1, c.Step));
        float leafSide = leaves.Max(c => c.Max.X - c.Min.X);
        // The leaf size is a target, not an exact side. For size 300 and leaf 48 the widest leaf
        // may measure from 24 less a cell to 96 plus a cell; for size 40 the terrain itself is the
        // smaller bound, giving 20 less a cell.
        Assert.InRange(leafSide, Math.Min(leaf, size) / 2f - tree.CellSize, Math.Max(leaf, tree.CellSize) * 2f + tree.CellSize);
        // The first chunk is the root and must span the whole terrain.
        Assert.Equal(size, all[0].Max.X - all[0].Min.X, 0.01f);
        foreach (TerrainChunks.Chunk c in all)
        {
            // Children holds indices into the same Chunks array, and each child samples the grid
            // twice as finely as its parent.
            foreach (int k in c.Children)
            {
                Assert.Equal(c.Step, all[k].Step * 2);
            }
            // The error is what the surface strays by at the grid's vertices under it.
            float seen = 0f;
            foreach (Vector3 v in grid.Vertices.Where(v => Inside(c, v)))
            {
                seen = MathF.Max(seen, MathF.Abs(SurfaceAt(c.Mesh, data, v.X, v.Z) - v.Y));
            }
            Assert.Equal(c.Error, seen, 1e-3f);
            // Holds both ways: full detail strays by nothing, and every coarser chunk must report
            // a measurable error.
            Assert.Equal(c.Step == 1, c.Error < 1e-4f);
        }
        if (all.Length > 1)
        {
            // On flat ground the gap checks below would pass without testing anything. A lone
            // chunk has no neighbour and is exempt.
            Assert.True(all[0].Error > 0.01f, "the test terrain is not bumpy enough to open gaps");
        }

        // Every pair of chunks side by side along X (of any two levels): their edges differ by less than a skirt.
        float widest = 0f;
        foreach (TerrainChunks.Chunk a in all)
        {
            // The strict Z comparisons demand a shared stretch of edge, so chunks that touch only
            // at a corner are not paired.
            foreach (TerrainChunks.Chunk b in all.Where(b => MathF.Abs(b.Min.X - a.Max.X) < 1e-3f && b.Min.Z < a.Max.Z && b.Max.Z > a.Min.Z))
            {
                // Only grid vertices on the stretch common to both edges are sampled, since
                // SurfaceAt throws where a chunk has no ground.
                foreach (Vector3 v in grid.Vertices.Where(v => MathF.Abs(v.X - a.Max.X) < 1e-3f && v.Z >= MathF.Max(a.Min.Z, b.Min.Z) && v.Z <= MathF.Min(a.Max.Z, b.Max.Z)))
                {
                    widest = MathF.Max(widest, MathF.Abs(SurfaceAt(a.Mesh, data, v.X, v.Z) - SurfaceAt(b.Mesh, data, v.X, v.Z)));
                }
            }
        }
        // With a single chunk widest stays 0, so even then the skirt depth must be above zero.
        Assert.True(widest < tree.SkirtDepth, $"gaps open {widest}, skirts hang {tree.SkirtDepth}");
        if (all.Length > 1)
        {
            Assert.True(widest > 0.01f, "no two chunks of different detail meet");
        }

        // Skirt triangles face out of their chunk, and the rim of the terrain has none.
        foreach (TerrainChunks.Chunk c in all)
        {
            Vector3 centre = (c.Min + c.Max) / 2f;
            int[] idx = c.Mesh.Indices!;
            for (int t = 0; t < idx.Length; t += 3)
            {
                Vector3 p = c.Mesh.Vertices[idx[t]], q = c.Mesh.Vertices[idx[t + 1]], r = c.Mesh.Vertices[idx[t + 2]];
                // One corner off the ground is enough to make a triangle part of a skirt.
                if (OnGround(p, data) && OnGround(q, data) && OnGround(r, data))
                {
                    Assert.True(Vector3.Cross(q - p, r - p).Y > 0f, "a ground triangle faces down");
                    continue;
                }
                Vector3 normal = Vector3.Cross(q - p, r - p);
                Vector3 outwards = (p + q + r) / 3f - centre;
                // Only X and Z enter the dot product, because a skirt hangs below the ground and
                // its height against the centre says nothing about which side it faces.
                Assert.True(normal.X * outwards.X + normal.Z * outwards.Z > 0f, "a skirt faces into its chunk");
                Vector3 m = (p + q + r) / 3f;
                // The terrain is centred on the origin, so for size 300 the rim lies at 150 on
                // either axis. Testing the centroid lets an inner skirt touch the rim with a
                // corner, while a triangle lying wholly along the rim fails.
                Assert.True(MathF.Abs(MathF.Abs(m.X) - size / 2f) > 1e-3f && MathF.Abs(MathF.Abs(m.Z) - size / 2f) > 1e-3f, "a skirt on the rim");
            }
        }
    }

    // Ground with roads and fields (lone layers with blended strips between them), with steep slopes (the third
    // layer by itself), and a few layers only (weights of absent layers are still in the vertices).
    public static TheoryData<string, float, (Vector2 Center, Vector2 Size, int Layer)[]> LayeredGrounds => new()
    {
        { "grass only, gentle", 1f, [] },
        { "roads and a field", 1.2f, [(new(0f, 15f), new(8f, 58f), 3), (new(-60f, 0f), new(300f, 8f), 3), (new(70f, -70f), new(90f, 60f), 1)] },
        { "steep hills and a road", 9f, [(new(0f, 0f), new(10f, 300f), 3)] },
        { "every layer side by side", 2f, [(new(-90f, 0f), new(60f, 300f), 1), (new(0f, 0f), new(60f, 300f), 2), (new(90f, 0f), new(60f, 300f), 3)] },
    };

    [Theory]
    [MemberData(nameof(LayeredGrounds))]
    public void Each_chunk_is_its_lone_layers_and_its_blends_triangle_for_triangle(string ground, float amplitude, (Vector2 Center, Vector2 Size, int Layer)[] areas)
    {
        var data = new TerrainData { Size = new Vector2(300f, 300f), Amplitude = amplitude, Wavelength = 40f, Resolution = 97 };
        foreach ((Vector2 centre, Vector2 size, int layer) in areas)
        {
            data.Areas.Add(new TerrainArea { Center = centre, Size = size, Blend = 4f, Layer = layer });
        }
        EngineMesh grid = MeshBuilder.TerrainGrid(data);
        TerrainChunks tree = TerrainChunks.Build(grid, 97, 48f);
        // Counted over the whole tree, so that a ground on which one kind of part never occurs
        // cannot pass unnoticed.
        int lone = 0, blended = 0;
        foreach (TerrainChunks.Chunk c in tree.Chunks)
        {
            var whole = Triangles(c.Mesh).ToList();
            var fromParts = c.Parts.SelectMany(p => Triangles(p.Mesh)).ToList();
            Assert.Equal(whole.Count, fromParts.Count);
            // Parts list triangles in another order than the whole mesh, so both sides are sorted
            // first. Duplicates survive the sort, so a triangle held by two parts fails.
            Assert.Equal(whole.OrderBy(Key), fromParts.OrderBy(Key));
            // Layers is a bit mask: a part blending layers 1 and 3 has 2 | 8 = 10, and the chunk's
            // mask is the union of its parts.
            Assert.Equal(c.Layers, c.Parts.Aggregate(0, (m, p) => m | p.Layers));
            // A negative Layer marks the blended part. A chunk may have one of those and one part
            // for each lone layer.
            Assert.True(c.Parts.Count(p => p.Layer < 0) <= 1 && c.Parts.Select(p => p.Layer).Distinct().Count() == c.Parts.Length, $"{ground}: parts repeat in '{c.Mesh.Name}'");
            foreach (TerrainChunks.Part part in c.Parts)
            {
                EngineColor[] colors = part.Mesh.Colors!;
                if (part.Layer >= 0)
                {
                    lone++;
                    // Every other layer's weight is nothing at every corner, so no pixel between them shows it.
                    Assert.Equal(1 << part.Layer, part.Layers);
                    Assert.All(colors, w => Assert.True(Others(w, part.Layer) <= 0.003f, $"{ground}: a vertex of '{part.Mesh.Name}' shows other layers by {Others(w, part.Layer)}"));
                }
                else
                {
                    blended++;
                    Assert.True(System.Numerics.BitOperations.PopCount((uint)part.Layers) >= 2, $"{ground}: a blend of one layer in '{c.Mesh.Name}'");
                }
            }
        }
        Assert.True(lone > 0, $"{ground}: no chunk has a lone layer");
        Assert.True(areas.Length == 0 || blended > 0, $"{ground}: the areas' edges blend nowhere");
    }

    private static float Others(EngineColor w, int layer)
    {
        // Only three weights are stored; the fourth layer gets what they leave of 1. Weights (0,
        // 0.999, 0) asked about layer 1 give 0.001 for the others, which passes the 0.003 limit.
        float[] weights = [w.R, w.G, w.B, MathF.Max(0f, 1f - w.R - w.G - w.B)];
        return weights.Where((_, i) => i != layer).Sum();
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector2 Uv, EngineColor Weights)> Triangles(EngineMesh m)
    {
        int[] idx = m.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Texture coordinates and weights come from the first corner only, and alpha is zeroed
            // so that it plays no part in the comparison.
            EngineColor w = m.Colors![idx[t]];
            yield return (m.Vertices[idx[t]], m.Vertices[idx[t + 1]], m.Vertices[idx[t + 2]], m.Uvs[idx[t]], new EngineColor(w.R, w.G, w.B, 0f));
        }
    }

    /// <summary>
    /// Vector3 has no ordering of its own, so text serves as the sort key. Corner order counts: the
    /// same triangle started at another corner gets a different key.
    /// </summary>
    private static string Key((Vector3 A, Vector3 B, Vector3 C, Vector2 Uv, EngineColor Weights) t) => $"{t.A} {t.B} {t.C} {t.Uv} {t.Weights}";

    /// <summary>
    /// The slack lets a vertex on a border belong to the chunks on both sides of it.
    /// </summary>
    private static bool Inside(TerrainChunks.Chunk c, Vector3 v) => v.X >= c.Min.X - 1e-3f && v.X <= c.Max.X + 1e-3f && v.Z >= c.Min.Z - 1e-3f && v.Z <= c.Max.Z + 1e-3f;

    private static bool OnGround(Vector3 v, TerrainData data) => MathF.Abs(v.Y - data.Height(v.X, v.Z)) < 1e-3f;

    // The height of the chunk's ground triangles at (x, z), found by the triangle under the point.
    private static float SurfaceAt(EngineMesh mesh, TerrainData data, float x, float z)
    {
        int[] idx = mesh.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 p = mesh.Vertices[idx[t]], q = mesh.Vertices[idx[t + 1]], r = mesh.Vertices[idx[t + 2]];
            // Skirts are passed over: they would give a height below the ground, and an upright
            // one would make d zero.
            if (!OnGround(p, data) || !OnGround(q, data) || !OnGround(r, data))
            {
                continue;
            }
            // Barycentric weights in the XZ plane. With p (0, 0), q (2, 0), r (0, 2) and the point
            // (0.5, 0.5), d is 4, u 0.5, v 0.25 and w 0.25.
            float d = (q.Z - r.Z) * (p.X - r.X) + (r.X - q.X) * (p.Z - r.Z);
            float u = ((q.Z - r.Z) * (x - r.X) + (r.X - q.X) * (z - r.Z)) / d;
            float v = ((r.Z - p.Z) * (x - r.X) + (p.X - r.X) * (z - r.Z)) / d;
            float w = 1f - u - v;
            // Slightly negative weights are accepted so that rounding does not lose a point lying
            // on an edge.
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f)
            {
                return u * p.Y + v * q.Y + w * r.Y;
            }
        }
        // A hole in the chunk's ground fails the test here instead of yielding a made-up height.
        throw new InvalidOperationException($"no ground triangle of '{mesh.Name}' at {x}, {z}");
    }

    private static int GroundTriangles(EngineMesh mesh, TerrainData data)
    {
        int count = 0;
        int[] idx = mesh.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            count += OnGround(mesh.Vertices[idx[t]], data) && OnGround(mesh.Vertices[idx[t + 1]], data) && OnGround(mesh.Vertices[idx[t + 2]], data) ? 1 : 0;
        }
        return count;
    }
}
