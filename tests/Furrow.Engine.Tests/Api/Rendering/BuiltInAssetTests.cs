/*
 * Checks the generated assets by their properties instead of comparing them with stored copies.
 * Meshes are tested for valid indices, size, winding and normals, and the terrain grid also
 * against its own height function. Textures, a font and sounds are resolved by name through a
 * runtime built without a window, then examined for content. The last tests read raw samples and
 * pixels to confirm that loops join smoothly and that the arrow points the right way.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Api.Rendering;

/// <summary>The meshes, textures and sounds made in code: usable headless, well formed, reachable by name.</summary>
public sealed class BuiltInAssetTests
{
    /// <summary>
    /// Each registered name becomes a test case of its own, so a shape added to the list is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> MeshNames => [.. BuiltInAssets.MeshNames];

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_shape_is_closed_over_its_indices_and_faces_outwards_with_no_empty_triangles(string name)
    {
        Mesh m = BuiltInAssets.CreateMesh(name)!;

        Assert.NotNull(m.Indices);
        // Three indices make a triangle; a remainder would also send the loop below past the end
        // of the array.
        Assert.Equal(0, m.Indices!.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        // About one metre across, centred (flat shapes are flat).
        Assert.InRange((m.Bounds.Max - m.Bounds.Min).Length(), 1f, 2.5f);
        Vector3 centre = (m.Bounds.Max + m.Bounds.Min) / 2f;
        Assert.True(centre.Length() < 0.01f, $"{name} is centred at {centre}");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // The cross product of two edges is twice the triangle's area in length, so the
            // squared limit of 1e-12 stands for an area of 5e-7. Its direction follows the
            // winding, which the sign of the dot product tests; the summed normals need no scaling
            // for that.
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area draws nothing and still costs the renderer its set-up.
            Assert.True(face.LengthSquared() >= 1e-12f, $"{name}: triangle {t / 3} has no area");
            // Counter-clockwise seen from outside: the face normal agrees with the vertex normals.
            Vector3 n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void The_terrain_grid_follows_the_height_and_carries_the_layer_weights()
    {
        // Eleven vertices a side give 11 * 11 = 121 vertices and 10 * 10 cells of two triangles
        // each.
        var data = new TerrainData { Size = new Vector2(100, 60), Resolution = 11, Amplitude = 3f };
        data.Areas.Add(new TerrainArea { Center = Vector2.Zero, Size = new Vector2(20, 20), Height = 5f, Layer = 1 });

        Mesh m = MeshBuilder.TerrainGrid(data);

        Assert.Equal(121, m.Vertices.Length);
        Assert.Equal(10 * 10 * 2, m.TriangleCount);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            Vector3 v = m.Vertices[i];
            // The terrain's own height function supplies the expected value, so the mesh must
            // agree with it at every vertex, not just inside the raised area.
            Assert.Equal(data.Height(v.X, v.Z), v.Y, 4);
            Assert.True(m.Normals[i].Y > 0f);
        }
        // Row 5, column 5 of rows and columns 0 to 10 is index 60, the vertex at the origin. It
        // lies in the middle of the added area, so it must have that area's height of 5 and the
        // full weight of layer 1, held in the green channel.
        int centre = 5 * 11 + 5;
        Assert.Equal(5f, m.Vertices[centre].Y, 3);
        Assert.Equal(1f, m.Colors![centre].G, 2);
        // The four channels are blend weights and must add up to 1 at each vertex.
        Assert.All(m.Colors, c => Assert.Equal(1f, c.R + c.G + c.B + c.A, 2));
        // Every triangle faces up.
        for (int t = 0; t < m.Indices!.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            // With Y up, a positive Y here means counter-clockwise winding seen from above.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    [Fact]
    public void Named_assets_resolve_through_the_runtime_without_a_window()
    {
        using var runtime = Furrow.Engine.Hosting.RuntimeComposition.Create();
        BuiltInAssets.Register(runtime);

        foreach (string name in ProceduralTextures.Names)
        {
            Texture? t = runtime.Assets.Resolve<Texture>(name);
            Assert.NotNull(t);
            Assert.True(t!.Version > 0, $"texture {name} was never applied");
            // A second lookup must give the same instance, so users of a name share one texture.
            Assert.Same(t, runtime.Assets.Resolve<Texture>(name));
        }
        // An unknown name gives null, not an exception or a substitute.
        Assert.Null(runtime.Assets.Resolve<Texture>("no-such-texture"));
        Assert.NotNull(runtime.Assets.Resolve<UI.FontFace>("bold"));
        foreach (string clip in new[] { "click", "chime", "win", "lose", "engine", "turbine" })
        {
            SoundClip? c = runtime.Assets.Resolve<SoundClip>(clip);
            Assert.NotNull(c);
            Assert.InRange(c!.Length, 0.02f, 3f);
            // Samples must stay within full scale, and at least one must exceed 0.1, so a silent
            // clip fails too.
            Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.Contains(c.Samples, s => MathF.Abs(s) > 0.1f);
        }
    }

    [Fact]
    public void The_loops_join_without_a_click()
    {
        foreach (SoundClip loop in new[] { SoundSynth.Engine(), SoundSynth.Turbine() })
        {
            float[] s = loop.Samples;
            // The jump from the last sample back to the first is no bigger than the clip's usual step.
            float typical = 0f;
            for (int i = 1; i < s.Length; i++)
            {
                // Keeps the largest step between neighbouring samples, not an average.
                typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            }
            // Playback wraps from the last sample to the first, so that pair must pass as an
            // ordinary step, with 1% to spare: a largest step of 0.05 allows 0.0505.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 1.01f, $"{loop.Name} clicks at its loop point");
        }
    }

    [Fact]
    public void The_arrow_texture_points_up_the_picture()
    {
        Texture arrow = ProceduralTextures.Create("arrow")!;
        // The head is narrow at the top and the shaft narrow at the bottom; the widest row is just above the middle.
        int Width(int y)
        {
            // Counts the pixels in the row that are more than half opaque, so soft edges below
            // that do not add to the width.
            int n = 0;
            for (int x = 0; x < arrow.Width; x++)
            {
                n += arrow.GetPixel(x, y).A > 0.5f ? 1 : 0;
            }
            return n;
        }
        // Rows count from the top. In a picture 100 high these are rows 45, 15 and 80: the head
        // must widen downwards from its tip, and its wide part must be over twice the shaft. An
        // arrow drawn upside down would fail.
        Assert.True(Width(arrow.Height * 45 / 100) > Width(arrow.Height * 15 / 100));
        Assert.True(Width(arrow.Height * 45 / 100) > 2 * Width(arrow.Height * 80 / 100));
        // Row 2 lies above the tip and must be empty.
        Assert.Equal(0, Width(2));
    }
}
