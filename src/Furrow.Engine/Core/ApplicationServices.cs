using System.Diagnostics;

namespace Furrow.Engine.Core;

/// <summary>What the game asks of the application: open a web link, quit.</summary>
public sealed class ApplicationServices
{
    private readonly Runtime _runtime;

    internal ApplicationServices(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Set once the game asked to end; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The links handed to the platform's opener so far.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Opens links; null (the default in tests and headless runs) only records them.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http or https link through the platform's opener, never through a shell.
    /// Anything else (file paths, other schemes, malformed text) is logged and ignored.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            _runtime.Log.Write($"ignored link that is not http or https: {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        UrlOpener?.Invoke(uri);
        return true;
    }

    /// <summary>
    /// The desktop's own opener, started by its absolute path with the link as its only argument: the system's
    /// explorer.exe on Windows, /usr/bin/open on macOS, elsewhere xdg-open as found in the folders of PATH that are
    /// absolute. A program started by a bare name would be looked for in the program's and the current folder first,
    /// so an executable named like the opener in the folder the game is started from would run with every link.
    /// </summary>
    public static void OpenWithDesktop(Uri uri)
    {
        string? opener = DesktopOpener(Environment.GetEnvironmentVariable("PATH"));
        if (opener is null)
        {
            Runtime.Current?.Log.Write($"cannot open {uri.AbsoluteUri}: no xdg-open in the absolute folders of PATH");
            return;
        }
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Runtime.Current?.Log.Write($"cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    /// <summary>The absolute path of the platform's link opener, or null when there is none (see <see cref="OpenWithDesktop"/>).</summary>
    public static string? DesktopOpener(string? pathVariable)
    {
        if (OperatingSystem.IsWindows())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
        }
        return OperatingSystem.IsMacOS() ? "/usr/bin/open" : FindOnPath("xdg-open", pathVariable);
    }

    /// <summary>
    /// The first executable file of that name in the folders of a PATH value, skipping every folder that is not an
    /// absolute path (an empty entry, "." or "bin" would mean the current folder, or one below it).
    /// </summary>
    public static string? FindOnPath(string name, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable))
        {
            return null;
        }
        foreach (string folder in pathVariable.Split(System.IO.Path.PathSeparator))
        {
            if (folder.Length == 0 || !System.IO.Path.IsPathFullyQualified(folder))
            {
                continue;
            }
            string candidate = System.IO.Path.Combine(folder, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try
        {
            return (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
