using System.Numerics;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Window.Tests;

/// <summary>
/// The terrain cut into chunks keeps every triangle of the whole grid, and where a full-detail chunk meets a
/// half-detail one the skirt reaches below the gap the left-out vertices open.
/// </summary>
public sealed class TerrainChunkTests
{
    [Theory]
    [InlineData(129, 8)]
    [InlineData(65, 8)]
    [InlineData(50, 3)]
    public void Chunks_cover_the_grid_and_skirts_close_the_gaps(int resolution, int perSide)
    {
        var data = new TerrainData { Size = new Vector2(300f, 300f), Amplitude = 6f, Wavelength = 25f, Resolution = resolution };
        EngineMesh grid = MeshBuilder.TerrainGrid(data);
        TerrainChunks chunks = TerrainChunks.Build(grid, resolution, perSide);

        Assert.Equal(perSide * perSide, chunks.Chunks.Length);
        // Ground triangles are those whose vertices all lie on the surface (skirt vertices hang below it).
        int ground = 0;
        float deepest = float.MaxValue;
        foreach (TerrainChunks.Chunk c in chunks.Chunks)
        {
            ground += GroundTriangles(c.Fine, data);
            Assert.True(c.Coarse.TriangleCount < c.Fine.TriangleCount);
            foreach (Vector3 v in c.Coarse.Vertices)
            {
                deepest = MathF.Min(deepest, v.Y - data.Height(v.X, v.Z));
            }
            Assert.InRange(c.Max.X - c.Min.X, 0f, 300f / perSide + 300f / (resolution - 1) + 0.01f);
        }
        Assert.Equal(grid.TriangleCount, ground);

        // The largest step a coarse edge leaves against the full-detail edge beside it.
        float worstGap = 0f;
        for (int j = 0; j < resolution; j++)
        {
            for (int i = 1; i + 1 < resolution; i++)
            {
                Vector3 a = grid.Vertices[j * resolution + i - 1];
                Vector3 m = grid.Vertices[j * resolution + i];
                Vector3 b = grid.Vertices[j * resolution + i + 1];
                worstGap = MathF.Max(worstGap, MathF.Abs(m.Y - (a.Y + b.Y) * 0.5f));
            }
        }
        Assert.True(worstGap > 0.01f, "the test terrain is not bumpy enough to open gaps");
        Assert.True(-deepest > worstGap, $"skirts hang {-deepest} m, gaps open {worstGap} m");
    }

    private static int GroundTriangles(EngineMesh mesh, TerrainData data)
    {
        int count = 0;
        int[] idx = mesh.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            bool onGround = true;
            for (int k = 0; k < 3; k++)
            {
                Vector3 v = mesh.Vertices[idx[t + k]];
                onGround &= MathF.Abs(v.Y - data.Height(v.X, v.Z)) < 1e-3f;
            }
            count += onGround ? 1 : 0;
        }
        return count;
    }
}
