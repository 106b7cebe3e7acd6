using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>A picture, stretched to its rectangle or fitted inside it.</summary>
public sealed class ImageWidget : Graphic
{
    public Texture? Texture;

    public bool KeepAspect;
}
