using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>An image in memory (RGBA, 8 bits a channel, rows from the top); the backend uploads it when its version changes.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Goes up with every <see cref="Apply"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (true) or blocky (false) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Whether the picture repeats or stops at its edges; the backend applies it at every draw.</summary>
    public TextureWrap WrapMode { get; set; } = TextureWrap.Repeat;

    /// <summary>Smaller copies for far-away surfaces (ground, walls); off for interface pictures.</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Whatever the drawing device keeps for this texture (the backend's handle).</summary>
    public object? DeviceData { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    /// <summary>Marks the pixels as changed so that the next drawn frame uses them.</summary>
    public void Apply() => Version++;

    /// <summary>A 1 × 1 texture of one colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 1, 1);
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => Name;
}
