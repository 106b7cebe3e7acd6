using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>A filled rectangle, optionally textured, optionally with rounded corners and an outline.</summary>
public sealed class Panel : Graphic
{
    public Texture? Texture;

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness;

    public float OutlineWidth;

    public Core.Color OutlineColor = Core.Color.Black;
}
