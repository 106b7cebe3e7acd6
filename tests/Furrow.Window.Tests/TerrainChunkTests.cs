using System.Numerics;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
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

        Assert.Equal(grid.TriangleCount, leaves.Sum(c => GroundTriangles(c.Mesh, data)));
        Assert.All(leaves, c => Assert.Equal(1, c.Step));
        float leafSide = leaves.Max(c => c.Max.X - c.Min.X);
        Assert.InRange(leafSide, Math.Min(leaf, size) / 2f - tree.CellSize, Math.Max(leaf, tree.CellSize) * 2f + tree.CellSize);
        Assert.Equal(size, all[0].Max.X - all[0].Min.X, 0.01f);
        foreach (TerrainChunks.Chunk c in all)
        {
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
            Assert.Equal(c.Step == 1, c.Error < 1e-4f);
        }
        if (all.Length > 1)
        {
            Assert.True(all[0].Error > 0.01f, "the test terrain is not bumpy enough to open gaps");
        }

        // Every pair of chunks side by side along X (of any two levels): their edges differ by less than a skirt.
        float widest = 0f;
        foreach (TerrainChunks.Chunk a in all)
        {
            foreach (TerrainChunks.Chunk b in all.Where(b => MathF.Abs(b.Min.X - a.Max.X) < 1e-3f && b.Min.Z < a.Max.Z && b.Max.Z > a.Min.Z))
            {
                foreach (Vector3 v in grid.Vertices.Where(v => MathF.Abs(v.X - a.Max.X) < 1e-3f && v.Z >= MathF.Max(a.Min.Z, b.Min.Z) && v.Z <= MathF.Min(a.Max.Z, b.Max.Z)))
                {
                    widest = MathF.Max(widest, MathF.Abs(SurfaceAt(a.Mesh, data, v.X, v.Z) - SurfaceAt(b.Mesh, data, v.X, v.Z)));
                }
            }
        }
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
                if (OnGround(p, data) && OnGround(q, data) && OnGround(r, data))
                {
                    Assert.True(Vector3.Cross(q - p, r - p).Y > 0f, "a ground triangle faces down");
                    continue;
                }
                Vector3 normal = Vector3.Cross(q - p, r - p);
                Vector3 outwards = (p + q + r) / 3f - centre;
                Assert.True(normal.X * outwards.X + normal.Z * outwards.Z > 0f, "a skirt faces into its chunk");
                Vector3 m = (p + q + r) / 3f;
                Assert.True(MathF.Abs(MathF.Abs(m.X) - size / 2f) > 1e-3f && MathF.Abs(MathF.Abs(m.Z) - size / 2f) > 1e-3f, "a skirt on the rim");
            }
        }
    }

    private static bool Inside(TerrainChunks.Chunk c, Vector3 v) => v.X >= c.Min.X - 1e-3f && v.X <= c.Max.X + 1e-3f && v.Z >= c.Min.Z - 1e-3f && v.Z <= c.Max.Z + 1e-3f;

    private static bool OnGround(Vector3 v, TerrainData data) => MathF.Abs(v.Y - data.Height(v.X, v.Z)) < 1e-3f;

    // The height of the chunk's ground triangles at (x, z), found by the triangle under the point.
    private static float SurfaceAt(EngineMesh mesh, TerrainData data, float x, float z)
    {
        int[] idx = mesh.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 p = mesh.Vertices[idx[t]], q = mesh.Vertices[idx[t + 1]], r = mesh.Vertices[idx[t + 2]];
            if (!OnGround(p, data) || !OnGround(q, data) || !OnGround(r, data))
            {
                continue;
            }
            float d = (q.Z - r.Z) * (p.X - r.X) + (r.X - q.X) * (p.Z - r.Z);
            float u = ((q.Z - r.Z) * (x - r.X) + (r.X - q.X) * (z - r.Z)) / d;
            float v = ((r.Z - p.Z) * (x - r.X) + (p.X - r.X) * (z - r.Z)) / d;
            float w = 1f - u - v;
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f)
            {
                return u * p.Y + v * q.Y + w * r.Y;
            }
        }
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
