namespace Furrow.Engine.UI;

/// <summary>A line or block of text.</summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";

    public FontFace? Font;

    /// <summary>Letter height in canvas units.</summary>
    public float Size = 24f;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>A dark shadow under the letters, for text over the 3D view.</summary>
    public bool Shadow;

    public TextLabel()
    {
        TakesPointer = false;
    }
}
