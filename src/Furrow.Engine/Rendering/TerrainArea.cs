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

    // The turn's cosine and sine, worked out again only when the angle changes: the wheels sample the ground's height
    // several times per wheel and physics step, and each sample weighs every area.
    private float _turnFor = float.NaN;
    private float _cos;
    private float _sin;

    /// <summary>1 inside the rectangle, falling smoothly to 0 at <see cref="Blend"/> metres outside.</summary>
    public float Weight(float x, float z)
    {
        float dx = x - Center.X;
        float dz = z - Center.Y;
        // Farther along either axis than the rectangle's half diagonal and the blend together: certainly outside.
        float reach = 0.5f * MathF.Sqrt(Size.X * Size.X + Size.Y * Size.Y) + MathF.Max(0f, Blend);
        if (MathF.Abs(dx) > reach || MathF.Abs(dz) > reach)
        {
            return 0f;
        }
        if (!_turnFor.Equals(Angle))
        {
            float a = -Angle * Core.Angles.ToRadians;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
            _turnFor = Angle;
        }
        float lx = dx * _cos - dz * _sin;
        float lz = dx * _sin + dz * _cos;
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
