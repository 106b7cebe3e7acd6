namespace Furrow.Engine.UI;

/// <summary>A typeface that text uses; the backend maps it to a loaded font ("regular" and "bold" always exist).</summary>
public sealed class FontFace
{
    public FontFace(string name, bool bold = false)
    {
        Name = name;
        Bold = bold;
    }

    public string Name { get; }

    public bool Bold { get; }

    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
