using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>A piece of the on-screen interface, laid out by the canvas above it every frame.</summary>
public abstract class Widget : Component
{
    /// <summary>Whether the widget catches the pointer (a press on it does not reach what lies below or the 3D view).</summary>
    public bool TakesPointer = true;

    /// <summary>The rectangle in window pixels, as laid out this frame.</summary>
    public PixelRect Rect { get; internal set; }

    /// <summary>The scale of the canvas the widget is on (window pixels per canvas unit).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The widget is on a canvas and was laid out this frame.</summary>
    public bool IsLaidOut { get; internal set; }
}
