using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Draws its object and everything below it see-through: every surface's alpha is multiplied by <see cref="Value"/>
/// (and by the values of further opacities above it), and a surface drawn at less than full opacity is blended after
/// the solid ones. A value of 0 or less draws nothing below the object.
/// </summary>
public sealed class Opacity : Component
{
    /// <summary>1 solid, 0 invisible.</summary>
    public float Value = 1f;
}
