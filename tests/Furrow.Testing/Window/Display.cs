using Furrow.Engine.Raylib;

namespace Furrow.Testing.Window;

/// <summary>Whether this test process can open a window, asked of the display once.</summary>
public static class Display
{
    private static readonly Lazy<string?> Why = new(DisplayCheck.WhyNoDisplay);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? WhyNot => Why.Value;
}
