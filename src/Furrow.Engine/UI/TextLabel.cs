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

    /// <summary>Where the letters went when the window last drew the label, in window pixels (empty headless or for no text).</summary>
    public PixelRect DrawnBounds { get; private set; }

    /// <summary>The letter height in window pixels the window last drew the label at, after any shrinking to fit; 0 headless.</summary>
    public float DrawnSize { get; private set; }

    /// <summary>The backend reports what it drew.</summary>
    public void Drawn(PixelRect bounds, float size)
    {
        DrawnBounds = bounds;
        DrawnSize = size;
    }
}
