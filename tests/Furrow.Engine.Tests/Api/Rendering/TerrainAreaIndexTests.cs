using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Api.Rendering;

/// <summary>
/// The wheels read the ground through an index of the areas that reach each square of the terrain: the heights and
/// normals it gives are those of the plain sum to the bit, at area edges, off the terrain and after the areas change.
/// </summary>
public sealed class TerrainAreaIndexTests
{
    private static TerrainData Ground()
    {
        var d = new TerrainData { Size = new Vector2(300f, 220f), Amplitude = 4f, Wavelength = 45f, Seed = 7 };
        var random = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            d.Areas.Add(new TerrainArea
            {
                Center = new Vector2(random.NextSingle() * 300f - 150f, random.NextSingle() * 220f - 110f),
                Size = new Vector2(2f + random.NextSingle() * 60f, 2f + random.NextSingle() * 30f),
                Angle = random.NextSingle() * 360f,
                Height = random.NextSingle() * 3f,
                Blend = i % 5 == 0 ? 0f : random.NextSingle() * 12f,
                Level = i % 7 != 3,
            });
        }
        return d;
    }

    // Points all over the terrain and a little beyond it, and points just either side of every area's reach and of
    // the index's squares (8 m).
    private static IEnumerable<Vector2> Points(TerrainData d)
    {
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            yield return new Vector2(random.NextSingle() * 340f - 170f, random.NextSingle() * 260f - 130f);
        }
        foreach (TerrainArea a in d.Areas)
        {
            float reach = 0.5f * a.Size.Length() + MathF.Max(0f, a.Blend);
            foreach (float off in new[] { -1e-3f, 0f, 1e-3f })
            {
                yield return a.Center + new Vector2(reach + off, 0f);
                yield return a.Center - new Vector2(0f, reach + off);
                yield return a.Center + new Vector2(a.Size.X / 2f + a.Blend + off, 0.3f);
            }
        }
        for (float x = -150f; x <= 150f; x += 8f * 300f / 304f)
        {
            yield return new Vector2(x - 1e-4f, 3.1f);
            yield return new Vector2(x + 1e-4f, -17.9f);
        }
    }

    private static void AssertSame(TerrainData d)
    {
        foreach (Vector2 p in Points(d))
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(d.Height(p.X, p.Y)), BitConverter.SingleToInt32Bits(d.IndexedHeight(p.X, p.Y)));
            Assert.Equal(d.Normal(p.X, p.Y), d.IndexedNormal(p.X, p.Y));
        }
    }

    [Fact]
    public void The_indexed_ground_is_the_plain_ground_to_the_bit()
    {
        TerrainData d = Ground();
        d.RefreshAreaIndex();
        AssertSame(d);
    }

    [Fact]
    public void A_refresh_after_areas_move_grow_come_or_go_keeps_it_so()
    {
        TerrainData d = Ground();
        d.RefreshAreaIndex();
        var changes = new Action[]
        {
            () => d.Areas[4].Center += new Vector2(70f, -20f),
            () => d.Areas[9].Size *= 3f,
            () => d.Areas[12].Blend = 25f,
            () => d.Areas[3].Level = true,
            () => d.Areas.Add(new TerrainArea { Center = new Vector2(10f, 10f), Size = new Vector2(80f, 5f), Height = -2f }),
            () => d.Areas.RemoveAt(0),
            () => d.Areas = [.. d.Areas.Take(5)],
            () => d.Size = new Vector2(500f, 100f),
        };
        foreach (Action change in changes)
        {
            change();
            d.RefreshAreaIndex();
            AssertSame(d);
        }
    }
}
