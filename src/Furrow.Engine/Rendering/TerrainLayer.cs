namespace Furrow.Engine.Rendering;

/// <summary>One texture layer of a terrain, repeated every <see cref="Tiling"/> metres.</summary>
public sealed class TerrainLayer
{
    public Texture? Texture;

    public float Tiling = 8f;
}
