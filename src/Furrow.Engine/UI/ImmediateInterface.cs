using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>
/// The immediate-mode interface that components use in their interface pass: each call draws at once (in window
/// pixels from the top-left corner) and a button reports whether it was clicked this frame.
/// </summary>
public abstract class ImmediateInterface
{
    public abstract float ScreenWidth { get; }

    public abstract float ScreenHeight { get; }

    public abstract void Label(PixelRect rect, string text, InterfaceStyle? style = null);

    /// <summary>
    /// A label whose text is held in a buffer (a figure that changes every frame): shown as the same text given as a
    /// string would be. A backend that can draw it without making a string does so.
    /// </summary>
    public virtual void Label(PixelRect rect, ReadOnlySpan<char> text, InterfaceStyle? style = null) => Label(rect, text.ToString(), style);

    public abstract void Box(PixelRect rect, string text, InterfaceStyle? style = null);

    public abstract bool Button(PixelRect rect, string text, InterfaceStyle? style = null);

    public abstract bool Button(PixelRect rect, Texture image, InterfaceStyle? style = null);

    public abstract void DrawTexture(PixelRect rect, Texture texture, Core.Color? tint = null);

    /// <summary>A button showing <paramref name="content"/>'s image, or its text when it has none; true when clicked.</summary>
    public virtual bool Button(PixelRect rect, ButtonContent content, InterfaceStyle? style = null) =>
        content.Image is { } image ? Button(rect, image, style) : Button(rect, content.Text, style);
}
