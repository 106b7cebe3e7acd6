namespace Furrow.Engine.Raylib;

/// <summary>Whether a window can be opened here (raylib crashes the process without a usable display).</summary>
public static class DisplayCheck
{
    public static string? WhyNoDisplay() => "the window backend is not built yet";
}
