namespace Furrow.Engine.Rendering;

/// <summary>What a texture shows outside 0..1: repeats of itself, mirrored repeats, or its edge pixels.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,

    /// <summary>Repeats, every other copy mirrored (no seam where the copies meet).</summary>
    Mirror,
}
