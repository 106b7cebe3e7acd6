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

    /// <summary>The desktop's own opener: the program is started directly with the link as its only argument.</summary>
    public static void OpenWithDesktop(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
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
}
