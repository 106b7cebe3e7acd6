using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent widget's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); the rectangle spans the anchors plus <see cref="Size"/> and its pivot sits at the anchors'
/// pivot point plus <see cref="Offset"/>. Sizes and offsets are in canvas units, which the canvas scales to the window.
/// A widget without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 Offset;

    public Vector2 Size = new(100f, 100f);

    /// <summary>Lays this rectangle out inside the parent's rectangle at a canvas scale.</summary>
    public PixelRect Layout(PixelRect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X * scale;
        float h = ay1 - ay0 + Size.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y * scale;
        return new PixelRect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}
