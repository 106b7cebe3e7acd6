/*
 * Turns a texture name into a freshly painted square texture. Create picks a size and a painter
 * method for the name, Paint calls that painter once per pixel, and Create then sets filtering and
 * wrapping before handing the result over. The painters keep no state: colour depends on x, y and
 * size alone, with noise drawn from fixed seeds, so a name gives the same picture on each call.
 * Nothing is cached here, so a caller that wants to share a texture must hold on to it.
 */
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The game's textures, painted in code so that it needs no image files: ground, building and marker surfaces.</summary>
public static class ProceduralTextures
{
    /// <summary>The names <see cref="Create"/> knows.</summary>
    public static readonly string[] Names =
        ["white", "grass", "dirt", "road", "wood", "metal", "rock", "water", "hay", "brick", "checker", "arrow", "tyre", "glass", "roof", "circle"];

    /// <summary>A new texture of that name, or null for a name it does not know.</summary>
    public static Texture? Create(string name)
    {
        // Effect names leave here, before the switch, so the mipmap, wrap and smoothing choices
        // below do not touch them.
        if (name.StartsWith("fx_", StringComparison.Ordinal))
        {
            return EffectTextures.Create(name);
        }
        Texture? t = name switch
        {
            "white" => Paint(name, 4, static (_, _, _) => Color.White),
            "grass" => Paint(name, 256, Grass),
            "dirt" => Paint(name, 256, Dirt),
            "road" => Paint(name, 256, Road),
            "wood" => Paint(name, 256, Wood),
            "metal" => Paint(name, 128, Metal),
            "rock" => Paint(name, 256, Rock),
            "water" => Paint(name, 256, Water),
            "hay" => Paint(name, 128, Hay),
            "brick" => Paint(name, 256, Brick),
            "checker" => Paint(name, 64, Checker),
            "arrow" => Paint(name, 128, Arrow),
            "tyre" => Paint(name, 128, Tyre),
            "glass" => Paint(name, 64, Glass),
            "roof" => Paint(name, 256, Roof),
            "circle" => Paint(name, 128, Circle),
            _ => null,
        };
        // An unknown name falls through as null and reaches the caller that way.
        if (t is not null)
        {
            t.Mipmaps = name is not ("arrow" or "white" or "circle" or "checker");
            // Arrow and circle are single pictures on a transparent ground; repeating would let
            // filtering blend one edge with the opposite one.
            t.WrapMode = name is "arrow" or "circle" ? TextureWrap.Clamp : TextureWrap.Repeat;
            t.Smooth = name != "checker";
            t.Apply();
        }
        return t;
    }

    /// <summary>
    /// The painter receives the size too, so it can express its pattern as fractions of the
    /// texture; y = 0 is the top row of the picture.
    /// </summary>
    private static Texture Paint(string name, int size, Func<int, int, int, Color> pixel)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, pixel(x, y, size));
            }
        }
        return t;
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// Factors may exceed 1 (grass reaches 1.18), hence the clamp; alpha passes through unscaled.
    /// </summary>
    private static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    private static Color Grass(int x, int y, int size)
    {
        float n = Noise.Fractal(x, y, size, 4, 4, 11);
        // Tripling y squeezes the noise vertically: at size 256 a first-octave cell is 8 pixels
        // wide but under 3 tall. The factor must stay whole for the pattern to meet itself at the
        // bottom edge.
        float blades = Noise.Fractal(x, y * 3, size, 32, 2, 12);
        float g = Noise.Grain(x, y, 13);
        Color baseC = Mix(new Color(0.28f, 0.45f, 0.16f), new Color(0.42f, 0.58f, 0.22f), n);
        Color c = Shade(baseC, 0.82f + 0.3f * blades + 0.12f * (g - 0.5f));
        // A few dry patches and flowers keep the field from looking flat.
        float dry = Noise.Fractal(x, y, size, 3, 2, 14);
        if (dry > 0.68f)
        {
            // The blend starts at 0 on the threshold, so patches have no hard rim, and peaks at (1
            // - 0.68) * 2.5 = 0.8.
            c = Mix(c, new Color(0.55f, 0.55f, 0.25f), (dry - 0.68f) * 2.5f);
        }
        return c;
    }

    private static Color Dirt(int x, int y, int size)
    {
        float n = Noise.Fractal(x, y, size, 6, 5, 21);
        float g = Noise.Grain(x, y, 22);
        Color c = Mix(new Color(0.36f, 0.26f, 0.17f), new Color(0.55f, 0.42f, 0.28f), n);
        // Grain is an independent value per pixel, so roughly 7 % of the pixels become specks.
        if (g > 0.93f)
        {
            c = Mix(c, new Color(0.65f, 0.6f, 0.52f), 0.6f); // pebbles
        }
        return Shade(c, 0.92f + 0.16f * g);
    }

    private static Color Road(int x, int y, int size)
    {
        float n = Noise.Fractal(x, y, size, 8, 4, 31);
        float g = Noise.Grain(x, y, 32);
        Color c = Mix(new Color(0.24f, 0.24f, 0.25f), new Color(0.36f, 0.36f, 0.37f), n);
        c = Shade(c, 0.85f + 0.3f * g);
        // Dashed centre line along the texture's vertical axis.
        float cx = MathF.Abs(x - size / 2f);
        // At size 256 this gives two dashes of 64 pixels with gaps of 64, so the rhythm carries on
        // when the texture repeats.
        if (cx < size * 0.02f && (y % (size / 2)) < size / 4)
        {
            c = Mix(c, new Color(0.92f, 0.9f, 0.8f), 0.85f);
        }
        return c;
    }

    private static Color Wood(int x, int y, int size)
    {
        int plank = size / 4;
        int p = x / plank;
        // Scaling both x and size by 8 leaves cells 64 pixels wide but stretches them to 512 along
        // y, which draws the noise out into long grain. Adding p to the seed gives each plank its
        // own grain.
        float grain = Noise.Fractal(x * 8, y, size * 8, 4, 3, 41 + p);
        float rings = 0.5f + 0.5f * MathF.Sin((x % plank) * 0.4f + grain * 10f);
        Color c = Mix(new Color(0.45f, 0.30f, 0.17f), new Color(0.66f, 0.48f, 0.30f), rings * 0.6f + grain * 0.4f);
        // Sampled by plank number, not by pixel, so a whole plank shares one brightness.
        c = Shade(c, 0.9f + 0.12f * Noise.Grain(p, 0, 42));
        if (x % plank < 2)
        {
            c = Shade(c, 0.45f);
        }
        return c;
    }

    private static Color Metal(int x, int y, int size)
    {
        // Same stretching as in Wood: cells are 16 pixels wide and 96 tall at size 128, giving
        // vertical brush marks.
        float brushed = Noise.Fractal(x * 6, y, size * 6, 8, 3, 51);
        float spots = Noise.Fractal(x, y, size, 4, 3, 52);
        return Shade(new Color(0.62f, 0.64f, 0.67f), 0.85f + 0.2f * brushed - 0.1f * spots);
    }

    private static Color Rock(int x, int y, int size)
    {
        float n = Noise.Fractal(x, y, size, 5, 5, 61);
        // Distance from the middle value is near zero only along the lines where the noise crosses
        // 0.5, so a small threshold yields thin, winding cracks.
        float cracks = MathF.Abs(Noise.Fractal(x, y, size, 8, 2, 62) - 0.5f);
        Color c = Mix(new Color(0.38f, 0.36f, 0.33f), new Color(0.62f, 0.6f, 0.56f), n);
        return cracks < 0.03f ? Shade(c, 0.6f) : c;
    }

    private static Color Water(int x, int y, int size)
    {
        float n = Noise.Fractal(x, y, size, 4, 4, 71);
        // Six whole waves fit the height, so top and bottom join; the noise shifts them by up to
        // 30 pixels against a wavelength of about 43.
        float ripple = 0.5f + 0.5f * MathF.Sin((y + n * 30f) * MathF.Tau * 6f / size);
        return Mix(new Color(0.12f, 0.32f, 0.45f, 0.85f), new Color(0.35f, 0.6f, 0.72f, 0.85f), ripple * 0.5f + n * 0.5f);
    }

    private static Color Hay(int x, int y, int size)
    {
        float straw = Noise.Fractal(x * 5, y, size * 5, 8, 3, 81);
        float n = Noise.Fractal(x, y, size, 4, 2, 82);
        return Mix(new Color(0.72f, 0.58f, 0.26f), new Color(0.93f, 0.82f, 0.45f), straw * 0.7f + n * 0.3f);
    }

    private static Color Brick(int x, int y, int size)
    {
        int rowH = size / 8;
        int brickW = size / 4;
        int row = y / rowH;
        // Odd rows move by half a brick, 32 pixels at size 256, to form the bond.
        int offset = row % 2 == 0 ? 0 : brickW / 2;
        int bx = (x + offset) % brickW;
        int by = y % rowH;
        if (bx < 3 || by < 3)
        {
            return new Color(0.72f, 0.7f, 0.65f);
        }
        // Column and row of the brick are the input, so the tone is even across a brick while n
        // varies it per pixel.
        float tone = Noise.Grain((x + offset) / brickW, row, 91);
        float n = Noise.Fractal(x, y, size, 16, 2, 92);
        return Shade(Mix(new Color(0.55f, 0.2f, 0.14f), new Color(0.7f, 0.32f, 0.22f), tone), 0.88f + 0.2f * n);
    }

    private static Color Checker(int x, int y, int size)
    {
        int cell = size / 8;
        return ((x / cell) + (y / cell)) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.2f, 0.2f, 0.2f);
    }

    // An arrow pointing up the picture (towards -Z on a plane), white on transparent.
    private static Color Arrow(int x, int y, int size)
    {
        float u = (x + 0.5f) / size - 0.5f;
        float v = (y + 0.5f) / size;
        // The tip is at v = 0.05 and the half-width grows to about 0.4 at v = 0.5, where the
        // narrower shaft takes over.
        bool head = v < 0.5f && MathF.Abs(u) < (v - 0.05f) * 0.9f;
        bool shaft = v >= 0.5f && v < 0.95f && MathF.Abs(u) < 0.14f;
        // The clear pixels stay white so that filtering at the outline does not mix in a dark
        // fringe.
        return head || shaft ? Color.White : new Color(1f, 1f, 1f, 0f);
    }

    private static Color Tyre(int x, int y, int size)
    {
        // Chevron tread along the texture's horizontal axis (around the wheel).
        int period = size / 8;
        float u = (x % period) / (float)period;
        float v = y / (float)size;
        // Shifts the pattern by 0 at the centre line and 0.4 of a period at both edges, bending
        // straight bars into a V.
        float chevron = MathF.Abs(v - 0.5f) * 0.8f;
        bool lug = MathF.Abs(((u + chevron) % 1f) - 0.5f) < 0.22f;
        float g = Noise.Grain(x, y, 101);
        return lug ? new Color(0.13f + 0.03f * g, 0.13f + 0.03f * g, 0.14f) : new Color(0.05f, 0.05f, 0.055f);
    }

    private static Color Glass(int x, int y, int size)
    {
        // A diagonal band, brightest where x - y is about 19 at size 64 and fading linearly to
        // nothing 5 pixels either side.
        float streak = MathF.Max(0f, 1f - MathF.Abs((x - y) % size - size * 0.3f) / (size * 0.08f));
        return new Color(0.55f + 0.3f * streak, 0.7f + 0.25f * streak, 0.8f + 0.2f * streak, 0.55f);
    }

    private static Color Roof(int x, int y, int size)
    {
        // Corrugated sheet: ridges along the vertical axis.
        float ridge = 0.5f + 0.5f * MathF.Sin(x * MathF.Tau * 16f / size);
        float n = Noise.Fractal(x, y, size, 4, 3, 111);
        // The factor runs from 0.7 in a groove to 1.05 on a ridge.
        return Shade(new Color(0.58f, 0.6f, 0.62f), 0.75f + 0.25f * ridge + 0.1f * (n - 0.5f));
    }

    private static Color Circle(int x, int y, int size)
    {
        float u = (x + 0.5f) / size - 0.5f;
        float v = (y + 0.5f) / size - 0.5f;
        float d = MathF.Sqrt(u * u + v * v) * 2f;
        // Opaque up to d = 0.75, then falling to 0 at the rim; squaring softens the outer part, so
        // d = 0.875 gives 0.5 and an alpha of 0.25.
        float a = Math.Clamp((1f - d) * 4f, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }
}
