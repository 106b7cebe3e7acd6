namespace Furrow.Engine.Rendering;

/// <summary>What a texture shows outside 0..1: repeats of itself, or its edge pixels.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}
