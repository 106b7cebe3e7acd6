using Furrow.Engine.Core;
using Furrow.Engine.Data;

namespace Furrow.Engine.Rendering;

/// <summary>Ground drawn from its data: a grid of the data's resolution, textured by its layers.</summary>
public sealed class Terrain : Component, ILimitedValues
{
    public TerrainData Data = new();

    /// <summary>World height of the ground under a world point.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        System.Numerics.Vector3 p = Placement.Position;
        return p.Y + Data.Height(worldX - p.X, worldZ - p.Z);
    }

    // The ground is the shape of a terrain collider and what the wheels stand on: its extent and every height in it
    // stay within the world the physics can take.
    (string Field, string Problem)? ILimitedValues.FirstBadValue()
    {
        const float max = SceneNumbers.MaxLength;
        TerrainData d = Data;
        if (d is null)
        {
            return null;
        }
        if ((SceneNumbers.Positive(d.Size.X) ?? SceneNumbers.Positive(d.Size.Y)) is { } size)
        {
            return ("Data.Size", size);
        }
        if (SceneNumbers.Magnitude(d.BaseHeight, max) is { } b)
        {
            return ("Data.BaseHeight", b);
        }
        if (SceneNumbers.Magnitude(d.Amplitude, max) is { } a)
        {
            return ("Data.Amplitude", a);
        }
        for (int i = 0; i < d.Areas.Count; i++)
        {
            TerrainArea area = d.Areas[i];
            if (area is null)
            {
                continue;
            }
            string at = "Data.Areas[" + i + "].";
            if ((SceneNumbers.Magnitude(area.Center.X, max) ?? SceneNumbers.Magnitude(area.Center.Y, max)) is { } c)
            {
                return (at + "Center", c);
            }
            if ((SceneNumbers.NotNegative(area.Size.X, max) ?? SceneNumbers.NotNegative(area.Size.Y, max)) is { } s)
            {
                return (at + "Size", s);
            }
            if (SceneNumbers.Magnitude(area.Height, max) is { } h)
            {
                return (at + "Height", h);
            }
            if (SceneNumbers.NotNegative(area.Blend, max) is { } bl)
            {
                return (at + "Blend", bl);
            }
        }
        return null;
    }
}
