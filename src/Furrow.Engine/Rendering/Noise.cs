namespace Furrow.Engine.Rendering;

/// <summary>Tileable value noise for the textures made in code (same seed, same picture).</summary>
internal static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise 0..1 that repeats every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float fx = x - xi;
        float fy = y - yi;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int x0 = Mod(xi, period);
        int y0 = Mod(yi, period);
        int x1 = Mod(xi + 1, period);
        int y1 = Mod(yi + 1, period);
        float a = Hash(x0, y0, seed);
        float b = Hash(x1, y0, seed);
        float c = Hash(x0, y1, seed);
        float d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Layered noise 0..1 over a texture of <paramref name="size"/> pixels, starting with <paramref name="cells"/> cells across.</summary>
    public static float Fractal(int px, int py, int size, int cells, int octaves, int seed)
    {
        float sum = 0f;
        float amp = 0.5f;
        float norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            float s = (float)cells / size;
            sum += amp * Value(px * s, py * s, cells, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    /// <summary>A random number 0..1 for a pixel (grain).</summary>
    public static float Grain(int x, int y, int seed) => Hash(x, y, seed + 977);

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
