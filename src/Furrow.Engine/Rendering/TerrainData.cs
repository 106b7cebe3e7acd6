using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A terrain's shape and texture layers. The height is a smooth function of the position (rolling hills from
/// <see cref="Seed"/>, <see cref="Amplitude"/> and <see cref="Wavelength"/>, then levelled by the areas in order),
/// so drawing and physics sample exactly the same ground. The layer list can be replaced while the game runs.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Width (X) and depth (Z) in metres, centred on the terrain's object.</summary>
    public Vector2 Size = new(400f, 400f);

    public float BaseHeight;

    public float Amplitude = 2f;

    public float Wavelength = 60f;

    public int Seed = 1;

    /// <summary>Grid points along each side of the drawn and collided mesh.</summary>
    public int Resolution = 129;

    public List<TerrainArea> Areas = [];

    public List<TerrainLayer> Layers = [];

    /// <summary>Goes up when the layer list is replaced, so the drawing code rebuilds its blend.</summary>
    public int LayersVersion { get; private set; }

    /// <summary>Replaces the texture layers (in order).</summary>
    public void SetLayers(List<TerrainLayer> layers)
    {
        Layers = layers;
        LayersVersion++;
    }

    /// <summary>Ground height at a point in the terrain's local X and Z.</summary>
    public float Height(float x, float z)
    {
        float h = BaseHeight + Amplitude * Hills(x, z);
        for (int i = 0; i < Areas.Count; i++)
        {
            TerrainArea a = Areas[i];
            if (!a.Level)
            {
                continue;
            }
            float w = a.Weight(x, z);
            if (w > 0f)
            {
                h += (a.Height - h) * w;
            }
        }
        return h;
    }

    /// <summary>The upward normal of the ground at a point (from the height's slope).</summary>
    public Vector3 Normal(float x, float z)
    {
        const float e = 0.25f;
        float hx = Height(x + e, z) - Height(x - e, z);
        float hz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-hx, 2f * e, -hz));
    }

    /// <summary>How much of each texture layer shows at a point; weights add up to 1 over the first four layers.</summary>
    public Vector4 LayerWeights(float x, float z)
    {
        Vector4 w = new(1f, 0f, 0f, 0f);
        // Steep ground shows the third layer (rock or bare earth) when there is one.
        Vector3 n = Normal(x, z);
        float steep = Math.Clamp((0.97f - n.Y) * 12f, 0f, 1f);
        w = Vector4.Lerp(w, new Vector4(0f, 0f, 1f, 0f), steep);
        for (int i = 0; i < Areas.Count; i++)
        {
            TerrainArea a = Areas[i];
            if (a.Layer is < 0 or > 3)
            {
                continue;
            }
            float aw = a.Weight(x, z);
            if (aw > 0f)
            {
                Vector4 target = a.Layer switch
                {
                    0 => new Vector4(1, 0, 0, 0),
                    1 => new Vector4(0, 1, 0, 0),
                    2 => new Vector4(0, 0, 1, 0),
                    _ => new Vector4(0, 0, 0, 1),
                };
                w = Vector4.Lerp(w, target, aw);
            }
        }
        float sum = w.X + w.Y + w.Z + w.W;
        return sum > 0f ? w / sum : new Vector4(1, 0, 0, 0);
    }

    private float Hills(float x, float z)
    {
        float f = MathF.Tau / MathF.Max(1f, Wavelength);
        float p1 = Seed * 1.7f;
        float p2 = Seed * 2.3f;
        float p3 = Seed * 0.9f;
        return 0.5f * MathF.Sin(x * f + p1) * MathF.Cos(z * f * 0.8f + p2)
             + 0.3f * MathF.Sin((x + z) * f * 1.9f + p3)
             + 0.2f * MathF.Cos((x - 0.6f * z) * f * 3.1f + p1 * 0.5f);
    }
}
