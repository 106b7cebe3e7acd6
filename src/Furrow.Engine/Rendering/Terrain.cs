using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>Ground drawn from its data: a grid of the data's resolution, textured by its layers.</summary>
public sealed class Terrain : Component
{
    public TerrainData Data = new();

    /// <summary>World height of the ground under a world point.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        System.Numerics.Vector3 p = Placement.Position;
        return p.Y + Data.Height(worldX - p.X, worldZ - p.Z);
    }
}
