namespace Furrow.Engine.Hosting;

/// <summary>Where the game keeps its files: furrow/ under the user's data home.</summary>
public static class DataPaths
{
    /// <summary>
    /// $XDG_DATA_HOME/furrow (by default ~/.local/share/furrow) on Linux and other Unix systems,
    /// ~/Library/Application Support/furrow on macOS, %LOCALAPPDATA%\furrow on Windows.
    /// </summary>
    public static string GameFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "furrow");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "furrow");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "furrow");
        }
        return Path.Combine(home, ".local", "share", "furrow");
    }
}
