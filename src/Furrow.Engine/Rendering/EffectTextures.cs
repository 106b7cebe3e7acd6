using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// The textures of the visual effects, painted in code: soft puffs, a flame, tiling noise masks, rings, drops,
/// sparkles, glows and beams. White (or coloured) with their shape in alpha, so that a material's colour tints them.
/// The first row is the top of a quad.
/// </summary>
public static class EffectTextures
{
    public static readonly string[] Names =
        ["fx_smoke", "fx_fade", "fx_soft", "fx_flame", "fx_noise", "fx_ring", "fx_drops", "fx_sparks", "fx_glow", "fx_beam"];

    /// <summary>A new texture of that name, or null for a name it does not know.</summary>
    public static Texture? Create(string name)
    {
        Texture? t = name switch
        {
            "fx_smoke" => Paint(name, 128, Smoke),
            "fx_fade" => Paint(name, 64, Fade),
            "fx_soft" => Paint(name, 64, Soft),
            "fx_flame" => Paint(name, 128, Flame),
            "fx_noise" => Paint(name, 128, NoiseMask),
            "fx_ring" => Paint(name, 128, Ring),
            "fx_drops" => Paint(name, 128, Drops),
            "fx_sparks" => Paint(name, 128, Sparks),
            "fx_glow" => Paint(name, 64, Glow),
            "fx_beam" => Paint(name, 64, Beam),
            _ => null,
        };
        if (t is not null)
        {
            // Small, seen close and mostly moving: no smaller copies (they cost more than they save here).
            t.Mipmaps = false;
            // The tiling ones scroll; the shapes stop at their edges.
            t.WrapMode = name is "fx_smoke" or "fx_noise" or "fx_drops" or "fx_sparks" or "fx_beam" ? TextureWrap.Repeat : TextureWrap.Clamp;
            t.Apply();
        }
        return t;
    }

    private static Texture Paint(string name, int size, Func<float, float, int, int, Color> pixel)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, pixel((x + 0.5f) / size, (y + 0.5f) / size, x, y));
            }
        }
        return t;
    }

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Billows that tile both ways: fractal noise, contrast raised so that puffs and gaps show.
    private static Color Smoke(float u, float v, int x, int y)
    {
        float n = Noise.Fractal(x, y, 128, 4, 4, 301);
        float a = Smooth(0.35f, 0.75f, n);
        float shade = 0.75f + 0.25f * Noise.Fractal(x, y, 128, 8, 2, 302);
        return new Color(shade, shade, shade, a);
    }

    // Clear at the top and at the sides, full in the lower middle: a column that thins out as it rises.
    private static Color Fade(float u, float v, int x, int y)
    {
        float side = 1f - Smooth(0.2f, 0.5f, MathF.Abs(u - 0.5f));
        float height = Smooth(0f, 0.7f, v) * (1f - Smooth(0.9f, 1f, v));
        return new Color(1f, 1f, 1f, side * height);
    }

    private static Color Soft(float u, float v, int x, int y)
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float a = 1f - Smooth(0.2f, 1f, d);
        return new Color(1f, 1f, 1f, a);
    }

    // A teardrop, white-yellow at its root and red at the tip.
    private static Color Flame(float u, float v, int x, int y)
    {
        float h = 1f - v; // 0 at the bottom, 1 at the top
        float width = 0.42f * MathF.Pow(Math.Max(0f, 1f - h), 0.7f) * Smooth(0f, 0.12f, h + 0.02f);
        float across = MathF.Abs(u - 0.5f);
        float a = width <= 0f ? 0f : 1f - Smooth(width * 0.55f, width, across);
        a *= 1f - Smooth(0.85f, 1f, h);
        float heat = Math.Clamp(1f - h * 1.2f - across * 1.5f, 0f, 1f);
        var c = Color.Lerp(new Color(0.9f, 0.25f, 0.05f), new Color(1f, 0.95f, 0.55f), heat);
        return c.WithAlpha(a);
    }

    private static Color NoiseMask(float u, float v, int x, int y)
    {
        float n = Noise.Fractal(x, y, 128, 5, 4, 311);
        float g = Smooth(0.2f, 0.8f, n);
        return new Color(g, g, g, 0.4f + 0.6f * g);
    }

    private static Color Ring(float u, float v, int x, int y)
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float a = MathF.Exp(-MathF.Pow((d - 0.8f) / 0.09f, 2f)) + 0.25f * MathF.Exp(-MathF.Pow((d - 0.55f) / 0.06f, 2f));
        return new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
    }

    // Droplets scattered on a grid that tiles: one to a cell, at a hashed place and size.
    private static Color Drops(float u, float v, int x, int y) => Dots(x, y, 8, 321, 0.22f, streak: 2.2f);

    // Small dots with a four-pointed glint each.
    private static Color Sparks(float u, float v, int x, int y) => Dots(x, y, 6, 331, 0.12f, streak: 1f);

    private static Color Dots(int x, int y, int cells, int seed, float radius, float streak)
    {
        int size = 128;
        float cell = size / (float)cells;
        int cx = (int)(x / cell);
        int cy = (int)(y / cell);
        float best = 0f;
        for (int oy = -1; oy <= 1; oy++)
        {
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = ((cx + ox) % cells + cells) % cells;
                int gy = ((cy + oy) % cells + cells) % cells;
                float px = (cx + ox + 0.2f + 0.6f * Noise.Value(gx * 7.1f, gy * 3.3f, 1 << 20, seed)) * cell;
                float py = (cy + oy + 0.2f + 0.6f * Noise.Value(gx * 2.9f, gy * 5.7f, 1 << 20, seed + 1)) * cell;
                float r = cell * radius * (0.6f + 0.8f * Noise.Value(gx * 1.3f, gy * 1.9f, 1 << 20, seed + 2));
                float dx = (x + 0.5f - px) / r;
                float dy = (y + 0.5f - py) / (r * streak);
                float d2 = dx * dx + dy * dy;
                float core = MathF.Exp(-d2 * 2.5f);
                // Thin cross-shaped rays make the sparkle glint.
                float rays = streak <= 1f ? 0.6f * (MathF.Exp(-dx * dx * 40f - dy * dy * 0.6f) + MathF.Exp(-dy * dy * 40f - dx * dx * 0.6f)) : 0f;
                best = MathF.Max(best, core + rays);
            }
        }
        return new Color(1f, 1f, 1f, Math.Clamp(best, 0f, 1f));
    }

    private static Color Glow(float u, float v, int x, int y)
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.8f);
        return new Color(1f, 1f, 1f, a);
    }

    // Light streaks along the height, tiling up and down (the beam scrolls along them).
    private static Color Beam(float u, float v, int x, int y)
    {
        float streaks = 0.55f + 0.45f * Noise.Fractal(x, y, 64, 8, 2, 341) * (0.6f + 0.4f * MathF.Sin(v * MathF.Tau * 2f + u * 3f));
        float across = 1f - Smooth(0.15f, 0.5f, MathF.Abs(u - 0.5f));
        return new Color(1f, 1f, 1f, Math.Clamp(streaks * across, 0f, 1f));
    }
}
