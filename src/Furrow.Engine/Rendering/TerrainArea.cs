using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A shaped part of a terrain: inside the rectangle the ground is levelled to <see cref="Height"/> (roads, yards,
/// fields, pond beds) and painted with texture layer <see cref="Layer"/>; over <see cref="Blend"/> metres it fades
/// into the surrounding ground.
/// </summary>
public sealed class TerrainArea
{
    /// <summary>Centre in the terrain's local X and Z.</summary>
    public Vector2 Center;

    /// <summary>Full width (X) and depth (Z) of the rectangle.</summary>
    public Vector2 Size = new(10f, 10f);

    /// <summary>Turn of the rectangle about the vertical axis, degrees.</summary>
    public float Angle;

    public float Height;

    public float Blend = 6f;

    /// <summary>False leaves the height alone and only paints.</summary>
    public bool Level = true;

    /// <summary>Texture layer painted inside, or -1 for none.</summary>
    public int Layer = -1;

    /// <summary>1 inside the rectangle, falling smoothly to 0 at <see cref="Blend"/> metres outside.</summary>
    public float Weight(float x, float z)
    {
        float a = -Angle * Core.Angles.ToRadians;
        float dx = x - Center.X;
        float dz = z - Center.Y;
        float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a);
        float lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        float ox = MathF.Max(0f, MathF.Abs(lx) - Size.X / 2f);
        float oz = MathF.Max(0f, MathF.Abs(lz) - Size.Y / 2f);
        float d = MathF.Sqrt(ox * ox + oz * oz);
        if (d <= 0f)
        {
            return 1f;
        }
        if (Blend <= 0f || d >= Blend)
        {
            return 0f;
        }
        float t = 1f - d / Blend;
        return t * t * (3f - 2f * t);
    }
}
