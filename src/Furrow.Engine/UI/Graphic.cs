using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>A widget that draws something in a colour.</summary>
public abstract class Graphic : Widget
{
    public Color Color = Color.White;

    /// <summary>The colour after the button on the same object (if any) has tinted it.</summary>
    public Color DrawColor
    {
        get
        {
            Button? b = Object.Get<Button>();
            return b is null ? Color : Color * b.CurrentTint;
        }
    }
}
