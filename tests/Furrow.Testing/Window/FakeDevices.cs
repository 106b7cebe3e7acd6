using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Furrow.Testing.Window;

/// <summary>The X test extension of the display in DISPLAY: fake key, button and pointer events.</summary>
public sealed class FakeDevices : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private readonly IntPtr _display;
    private readonly long[] _lastPress = new long[256];

    private FakeDevices(IntPtr display)
    {
        _display = display;
    }

    // One connection for the whole test run: a second one opened after a game window of the process has closed is
    // refused, so the connection stays open until the process ends.
    private static readonly Lazy<FakeDevices?> Shared = new(Open);

    public static bool TryOpen(out FakeDevices? devices)
    {
        devices = Shared.Value;
        return devices is not null;
    }

    private static FakeDevices? Open()
    {
        FakeDevices? devices = null;
        _ = OpenInto(ref devices);
        return devices;
    }

    private static bool OpenInto(ref FakeDevices? devices)
    {
        devices = null;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !NativeLibrary.TryLoad(XTest, out _))
        {
            return false;
        }
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        if (!XTestQueryExtension(display, out _, out _, out _, out _))
        {
            XCloseDisplay(display);
            return false;
        }
        devices = new FakeDevices(display);
        return true;
    }

    /// <summary>Raises the shown top-level window of the process that has the given size and gives it the keyboard.</summary>
    public bool FocusWindowOf(int pid, int width, int height)
    {
        IntPtr pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out IntPtr children, out uint count) == 0)
        {
            return false;
        }
        ulong found = 0;
        // Children come bottom to top: the last match is the newest window.
        for (int i = 0; i < count; i++)
        {
            ulong w = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            if (XGetWindowProperty(_display, w, pidAtom, 0, 1, false, CardinalAtom, out _, out int format, out ulong items, out _, out IntPtr data) == 0 && data != IntPtr.Zero)
            {
                if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid && Shown(w, width, height))
                {
                    found = w;
                }
                XFree(data);
            }
        }
        if (children != IntPtr.Zero)
        {
            XFree(children);
        }
        if (found == 0)
        {
            return false;
        }
        XRaiseWindow(_display, found);
        XSetInputFocus(_display, found, RevertToParent, 0);
        Taken(() => XGetInputFocus(_display, out ulong focus, out _) != 0 && focus == found);
        return true;
    }

    // The process also owns unmapped helper windows; only a mapped one of the right size can take the keyboard.
    private bool Shown(ulong window, int width, int height)
    {
        // XWindowAttributes on 64-bit: width at byte 8, height at 12, map_state at 92 (2 = viewable).
        IntPtr attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(_display, window, attributes) != 0 && Marshal.ReadInt32(attributes, 8) == width
                && Marshal.ReadInt32(attributes, 12) == height && Marshal.ReadInt32(attributes, 92) == 2;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        Taken(() => Pointer() is var p && p.X == x && p.Y == y);
    }

    public void Key(ulong keysym, bool down)
    {
        byte code = XKeysymToKeycode(_display, keysym);
        if (down)
        {
            // The window's input method drops a press of a key stamped with the same millisecond as its last press
            // (it takes it for its own duplicate), and frames stepped without drawing can press a key again within
            // one: the second press waits until the server's clock has moved on.
            long last = _lastPress[code];
            while (last != 0 && Stopwatch.GetElapsedTime(last).TotalMilliseconds < 2.0)
            {
                Thread.SpinWait(200);
            }
            _lastPress[code] = Stopwatch.GetTimestamp();
        }
        XTestFakeKeyEvent(_display, code, down, 0);
        Taken(() => KeyDown(code) == down);
    }

    public void Button(uint button, bool down)
    {
        uint before = Pointer().Buttons;
        XTestFakeButtonEvent(_display, button, down, 0);
        Taken(() => Pointer().Buttons != before);
    }

    /// <summary>
    /// Presses and lets go of a button back to back, sent to the display in one go: both reach the game's next poll
    /// together, as a quick click or a touchpad tap does.
    /// </summary>
    public void QuickClick(uint button)
    {
        if (button > 3)
        {
            // The wheel's buttons leave no state to wait for.
            XTestFakeButtonEvent(_display, button, true, 0);
            XTestFakeButtonEvent(_display, button, false, 0);
            Taken(() => true);
            return;
        }
        uint before = Pointer().Buttons;
        XTestFakeButtonEvent(_display, button, true, 0);
        Taken(() => Pointer().Buttons != before, settle: false);
        XTestFakeButtonEvent(_display, button, false, 0);
        Taken(() => Pointer().Buttons == before);
    }

    /// <summary>Swaps the display's left and right buttons (a left-handed pointer map) or puts them back.</summary>
    public void SetLeftHanded(bool leftHanded)
    {
        byte[] map = new byte[32];
        int count = XGetPointerMapping(_display, map, map.Length);
        if (count >= 3)
        {
            map[0] = (byte)(leftHanded ? 3 : 1);
            map[2] = (byte)(leftHanded ? 1 : 3);
            XSetPointerMapping(_display, map, count);
        }
        Taken(() => true);
    }

    // The server queues a faked event and hands it on (to the game's connection too) only when it next goes round its
    // loop, which under load can be later than the next few frames stepped without drawing: wait until the server's
    // own state shows the event taken, then a moment for its output to reach the game.
    private void Taken(Func<bool> taken, bool settle = true)
    {
        XSync(_display, false);
        long start = Stopwatch.GetTimestamp();
        while (!taken() && Stopwatch.GetElapsedTime(start).TotalSeconds < 2)
        {
            Thread.Sleep(0);
        }
        if (settle)
        {
            Thread.Sleep(1);
        }
    }

    private bool KeyDown(byte code)
    {
        byte[] keys = new byte[32];
        XQueryKeymap(_display, keys);
        return (keys[code >> 3] & (1 << (code & 7))) != 0;
    }

    // Where the pointer is on the screen and which of the first five buttons are down.
    private (int X, int Y, uint Buttons) Pointer()
    {
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out uint mask);
        return (x, y, mask & 0x1F00);
    }

    /// <summary>Nothing to do: the shared connection lives as long as the process.</summary>
    public void Dispose()
    {
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    private const int RevertToParent = 2;
    private static readonly IntPtr CardinalAtom = 6;

    [DllImport(X11)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, IntPtr property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XGetWindowAttributes(IntPtr display, ulong window, IntPtr attributes);

    [DllImport(X11)]
    private static extern int XRaiseWindow(IntPtr display, ulong window);

    [DllImport(X11)]
    private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [DllImport(X11)]
    private static extern int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);

    [DllImport(X11)]
    private static extern int XQueryKeymap(IntPtr display, byte[] keys);

    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [DllImport(X11)]
    private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);

    [DllImport(X11)]
    private static extern int XSetPointerMapping(IntPtr display, byte[] map, int count);

    [DllImport(XTest)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
