namespace Furrow.Engine.Hosting;

/// <summary>Where the game keeps its files: furrow/ under the user's data home.</summary>
public static class DataPaths
{
    /// <summary>
    /// $XDG_DATA_HOME/furrow (by default ~/.local/share/furrow) on Linux and other Unix systems,
    /// ~/Library/Application Support/furrow on macOS, %LOCALAPPDATA%\furrow on Windows.
    /// </summary>
    public static string GameFolder() => GameFolder(out _);

    /// <summary>
    /// As <see cref="GameFolder()"/>; when the user's folder is missing or not an absolute path, the files go to
    /// furrow-USER in the system's temporary folder instead (never relative to where the game was started), and
    /// <paramref name="note"/> says so for the log.
    /// </summary>
    public static string GameFolder(out string? note)
    {
        note = null;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "furrow");
        }
        string baseFolder = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(baseFolder) || !Path.IsPathRooted(baseFolder) || !Directory.Exists(baseFolder))
        {
            string fallback = Path.Combine(Path.GetTempPath(), "furrow-" + SafeUserName());
            note = $"the user's folder '{baseFolder}' does not exist; keeping settings and the log in {fallback}";
            MakePrivate(fallback);
            return fallback;
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(baseFolder, "furrow");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(baseFolder, "Library", "Application Support", "furrow");
        }
        return Path.Combine(baseFolder, ".local", "share", "furrow");
    }

    /// <summary>The temporary folder is shared with other users: the game's folder there is the user's alone.</summary>
    private static void MakePrivate(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log and the store report their own trouble with the folder.
        }
    }

    private static string SafeUserName()
    {
        string name = Environment.UserName;
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').ToArray();
        string safe = new string(chars).Trim('.');
        return safe.Length == 0 ? "user" : safe;
    }
}
