namespace Furrow.Engine.UI;

/// <summary>One call of the immediate-mode interface as the headless interface kept it.</summary>
public readonly record struct HeadlessDraw(string Kind, PixelRect Rect, string Text, Core.Color Color, InterfaceStyle? Style);
