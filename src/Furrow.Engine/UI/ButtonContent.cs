namespace Furrow.Engine.UI;

/// <summary>What an immediate-mode button shows: an image (none draws a plain button) and a text.</summary>
public sealed class ButtonContent
{
    public Rendering.Texture? Image;

    public string Text = "";
}
