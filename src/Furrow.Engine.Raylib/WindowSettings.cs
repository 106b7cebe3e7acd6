namespace Furrow.Engine.Raylib;

public sealed class WindowSettings
{
    public static WindowSettings Load(string folder) => new();
}
