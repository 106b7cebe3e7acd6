using Furrow.Engine.Rendering;

namespace Furrow.Engine.UI;

/// <summary>The immediate-mode interface without a window: it keeps what was drawn and clicks what tests ask for.</summary>
public sealed class HeadlessInterface : ImmediateInterface
{
    private readonly HashSet<string> _clicks = new(StringComparer.Ordinal);

    public float Width { get; set; } = 1280f;

    public float Height { get; set; } = 720f;

    public override float ScreenWidth => Width;

    public override float ScreenHeight => Height;

    /// <summary>The texts drawn in the last pass.</summary>
    public List<string> Drawn { get; } = [];

    /// <summary>The next pass reports a click on the button with this text.</summary>
    public void Click(string text) => _clicks.Add(text);

    public void BeginPass() => Drawn.Clear();

    public override void Label(PixelRect rect, string text, InterfaceStyle? style = null) => Drawn.Add(text);

    public override void Box(PixelRect rect, string text, InterfaceStyle? style = null) => Drawn.Add(text);

    public override bool Button(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        Drawn.Add(text);
        return _clicks.Remove(text);
    }

    public override bool Button(PixelRect rect, Texture image, InterfaceStyle? style = null)
    {
        Drawn.Add(image.Name);
        return _clicks.Remove(image.Name);
    }

    public override void DrawTexture(PixelRect rect, Texture texture, Core.Color? tint = null) => Drawn.Add(texture.Name);
}
