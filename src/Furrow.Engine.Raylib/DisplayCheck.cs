using System.Runtime.InteropServices;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Whether a window can be opened here. raylib takes the whole process down (inside window creation, where .NET
/// cannot catch it) when there is no display, no X server or no GLX, so this asks Xlib directly first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise one line that says why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop for a program started from it.
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (a Wayland session needs XWayland)";
        }
        try
        {
            IntPtr dpy = XOpenDisplay(null);
            if (dpy == IntPtr.Zero)
            {
                return $"cannot connect to the X server at DISPLAY={display}";
            }
            try
            {
                return GlxPresent(dpy) ? null : $"the X server at DISPLAY={display} has no GLX (OpenGL) extension";
            }
            finally
            {
                XCloseDisplay(dpy);
            }
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the X11 client library is unusable: {e.Message}";
        }
    }

    private static bool GlxPresent(IntPtr dpy)
    {
        try
        {
            return glXQueryExtension(dpy, out _, out _) != 0;
        }
        catch (DllNotFoundException)
        {
            // Without libGL, ask the server whether it speaks GLX at all.
            return XQueryExtension(dpy, "GLX", out _, out _, out _) != 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
