using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>The immediate-mode interface without a window: it keeps what was drawn and clicks what tests ask for.</summary>
public sealed class HeadlessInterface : ImmediateInterface
{
    private readonly HashSet<string> _clicks = new(StringComparer.Ordinal);
    private Vector2? _clickAt;
    private Vector2? _nextClickAt;

    public float Width { get; set; } = 1280f;

    public float Height { get; set; } = 720f;

    public override float ScreenWidth => Width;

    public override float ScreenHeight => Height;

    /// <summary>The texts drawn in the last pass.</summary>
    public List<string> Drawn { get; } = [];

    /// <summary>Everything drawn in the last pass, in order, with its rectangle and the colour it showed.</summary>
    public List<HeadlessDraw> Items { get; } = [];

    /// <summary>The next pass reports a click on the button with this text.</summary>
    public void Click(string text) => _clicks.Add(text);

    /// <summary>The next pass reports a click on the first button drawn under this point (pixels from the top left).</summary>
    public void ClickAt(Vector2 point) => _nextClickAt = point;

    public void BeginPass()
    {
        Drawn.Clear();
        Items.Clear();
        _clickAt = _nextClickAt;
        _nextClickAt = null;
    }

    public override void Label(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        Drawn.Add(text);
        Items.Add(new HeadlessDraw("label", rect, text, style?.TextColor ?? Core.Color.White, style));
    }

    // A box shows its style's background picture (its first pixel, as it is when the box is drawn) or colour.
    public override void Box(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        Drawn.Add(text);
        Core.Color shown = style?.BackgroundTexture is { } t ? t.GetPixel(0, 0) : style?.Background ?? Core.Color.Clear;
        Items.Add(new HeadlessDraw("box", rect, text, shown, style));
    }

    public override bool Button(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        Drawn.Add(text);
        Items.Add(new HeadlessDraw("button", rect, text, style?.TextColor ?? Core.Color.White, style));
        return TakeClickAt(rect) | _clicks.Remove(text);
    }

    public override bool Button(PixelRect rect, Texture image, InterfaceStyle? style = null)
    {
        Drawn.Add(image.Name);
        Items.Add(new HeadlessDraw("button", rect, image.Name, Core.Color.White, style));
        return TakeClickAt(rect) | _clicks.Remove(image.Name);
    }

    private bool TakeClickAt(PixelRect rect)
    {
        if (_clickAt is { } p && rect.Contains(p))
        {
            _clickAt = null;
            return true;
        }
        return false;
    }

    public override void DrawTexture(PixelRect rect, Texture texture, Core.Color? tint = null) => Drawn.Add(texture.Name);
}
