/*
 * Drives a real game window with input faked through the X server and checks that the engine
 * reports it. The test opens its own display connection, starts a runtime and window on a
 * camera-only scene, finds that window by process id and size, and focuses it before sending
 * anything. Each fake event is synced to the server, then frames are run so the engine can poll it
 * before InputState is read. Without a display or the X test extension the test is skipped.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// Keys and mouse buttons pressed on the display (faked through the X test extension, as a player's devices would
/// send them) reach the game in the frame after, held and then let go, with the pointer where it is on the window.
/// No window manager runs, so the test raises the game's window and gives it the keyboard itself, as one would.
/// </summary>
public sealed class DeviceInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-input-").FullName;

    /// <summary>
    /// xUnit calls this after the test method returns, when the method's using locals have already
    /// closed the window and the runtime that keeps its data under this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Keys_and_clicks_from_the_display_reach_the_game()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no display: {why}");
        Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
        using FakeDevices x = devices!;
        using Runtime runtime = GameComposition.CreateRuntime(Path.Combine(_dir, "data"), logToStandardOutput: false);
        using var backend = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, LimitFrameRate = false });
        Assert.True(runtime.ReplaceSceneFromText("Input", """{"objects": [{"name": "Camera", "components": [{"type": "Camera"}]}]}"""));
        var host = TestHost.Over(runtime, backend);
        InputState input = runtime.Input;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Frames(1);
            }
        }

        Frames(3);
        // Fake pointer motion takes coordinates of the whole screen, while the game reports them
        // relative to its window. With the window at (100, 50) the pointer is sent to (300, 200),
        // and the game should read about (200, 150), give or take 5 pixels.
        Vector2 at = RL.GetWindowPosition();
        Assert.True(x.FocusWindowOf(Environment.ProcessId, 640, 360), "the game's window is not on the display");
        Frames(3);
        x.MovePointer((int)at.X + 200, (int)at.Y + 150);
        Frames(3);
        Assert.True(input.PointerPosition.X is > 195 and < 205 && input.PointerPosition.Y is > 145 and < 155, $"pointer at {input.PointerPosition}");

        x.Key(0x77, down: true); // w
        Frames(2);
        Assert.True(input.IsHeld(Key.W));
        x.Key(0x77, down: false);
        Frames(2);
        Assert.False(input.IsHeld(Key.W));

        // X numbers mouse buttons from 1 and the game from 0, so button 1 here is read back as 0.
        x.Button(1, down: true);
        Frames(2);
        Assert.True(input.IsMouseHeld(0));
        x.Button(1, down: false);
        Frames(2);
        Assert.False(input.IsMouseHeld(0));
    }

    /// <summary>The X test extension of the display in DISPLAY: fake key, button and pointer events.</summary>
    internal sealed class FakeDevices : IDisposable
    {
        private const string X11 = "libX11.so.6";
        private const string XTest = "libXtst.so.6";
        /// <summary>
        /// A connection of its own, owned by this object from TryOpen until Dispose.
        /// </summary>
        private readonly IntPtr _display;

        private FakeDevices(IntPtr display)
        {
            _display = display;
        }

        public static bool TryOpen(out FakeDevices? devices)
        {
            devices = null;
            // The 64-bit check matters because the imports and byte offsets below take a C long
            // and a pointer as 8 bytes. Loading the library up front turns a missing one into
            // false, where the first imported call would throw.
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !NativeLibrary.TryLoad(XTest, out _))
            {
                return false;
            }
            // A null name makes Xlib use the DISPLAY variable.
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                // No object owns the connection yet, so it has to be closed here.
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
            // Only direct children of the root are searched. That suffices without a window
            // manager, since none has wrapped the game's window in a frame of its own.
            if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out IntPtr children, out uint count) == 0)
            {
                return false;
            }
            ulong found = 0;
            // Children come bottom to top: the last match is the newest window.
            for (int i = 0; i < count; i++)
            {
                // The list is a C array of 8-byte window ids, so entry 2 is read at byte 16.
                ulong w = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // Zero means success for this call, unlike XQueryTree and XGetWindowAttributes,
                // where zero means failure. A window without the property also succeeds, but with
                // format 0, which the next check rejects.
                if (XGetWindowProperty(_display, w, pidAtom, 0, 1, false, CardinalAtom, out _, out int format, out ulong items, out _, out IntPtr data) == 0 && data != IntPtr.Zero)
                {
                    // Xlib hands back format 32 items as C longs, 8 bytes each here, hence the
                    // 64-bit read.
                    if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid && Shown(w, width, height))
                    {
                        found = w;
                    }
                    // Xlib allocated the value, so it is freed for each window, matching or not.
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
            // Focusing a window that is not viewable is an X error, which Xlib's default handler
            // answers by ending the process; Shown has ruled such windows out. Time 0 means the
            // current time.
            XSetInputFocus(_display, found, RevertToParent, 0);
            // Requests are buffered on the client. This sends them and waits until the server has
            // handled them; false keeps queued events.
            XSync(_display, false);
            return true;
        }

        // The process also owns unmapped helper windows; only a mapped one of the right size can take the keyboard.
        private bool Shown(ulong window, int width, int height)
        {
            // XWindowAttributes on 64-bit: width at byte 8, height at 12, map_state at 92 (2 = viewable).
            IntPtr attributes = Marshal.AllocHGlobal(256);
            try
            {
                // The buffer starts uninitialised, so the status is tested first and the fields
                // are read only after success.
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
            // Screen -1 means the one the pointer is on.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, false);
        }

        public void Key(ulong keysym, bool down)
        {
            // The server takes physical key codes, so the keysym is looked up in the current
            // keyboard mapping. The key stays down until a second call with down false.
            XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down, 0);
            XSync(_display, false);
        }

        public void Button(uint button, bool down)
        {
            XTestFakeButtonEvent(_display, button, down, 0);
            XSync(_display, false);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport(X11)]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(X11)]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport(X11)]
        private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        [DllImport(X11)]
        private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

        private const int RevertToParent = 2;
        /// <summary>
        /// CARDINAL is predefined in the X protocol as atom 6, so it needs no lookup by name.
        /// </summary>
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
}
