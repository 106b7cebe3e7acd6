namespace Furrow.Engine.UI;

/// <summary>How the immediate-mode interface draws a label, box or button.</summary>
public sealed class InterfaceStyle
{
    public Core.Color TextColor = Core.Color.White;

    public int FontSize = 14;

    public bool Bold;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    public Core.Color Background = new(0f, 0f, 0f, 0.6f);

    public Rendering.Texture? BackgroundTexture;
}
