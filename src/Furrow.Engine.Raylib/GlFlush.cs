using System.Runtime.InteropServices;

namespace Furrow.Engine.Raylib;

/// <summary>
/// glFlush from the system's OpenGL library: hands the frame's queued drawing to the renderer at once, so that it
/// draws while the game works out the next frame. Where the library or the entry point is not found, it does nothing
/// (the drawing then starts at the buffer swap, as before).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Find("glFlush");
    private static readonly delegate* unmanaged<void> FinishEntry = Find("glFinish");

    public static void Now()
    {
        if (Entry != null)
        {
            Entry();
        }
    }

    /// <summary>glFinish: waits until the renderer has drawn everything queued (after preparing a scene).</summary>
    public static void Finish()
    {
        if (FinishEntry != null)
        {
            FinishEntry();
        }
    }

    private static delegate* unmanaged<void> Find(string entry)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, entry, out IntPtr fn))
            {
                return (delegate* unmanaged<void>)fn;
            }
        }
        return null;
    }
}
