using System.Runtime.InteropServices;
using Furrow.Engine.Core;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The display's raw mouse-button presses (X Input 2), read on a connection of our own beside raylib's. raylib keeps
/// only whether a button is down, so a press and release that reach it in one poll (a quick click, a touchpad tap)
/// never show there; the raw events still have the press. Where there is no X display with the extension (Wayland
/// without XWayland, Windows, macOS, no libXi) this says so once in the log and reads nothing.
/// </summary>
/// <remarks>
/// The server sends the raw event of an input before the window's own event of it, so what this connection has read
/// just before raylib polls is in raylib's queue too; <see cref="MissedPresses"/> compares the two.
/// </remarks>
internal sealed unsafe partial class RawMouseButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    // X11 and X Input 2 protocol numbers.
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    // Byte offsets on 64-bit Linux: XGenericEventCookie's extension, evtype and data; XIRawEvent's detail;
    // XMappingEvent's request.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int MappingRequest = 40;

    /// <summary>Room for one XEvent (24 longs).</summary>
    private const int EventSize = 192;

    private readonly MissedPresses _missed = new();
    private readonly byte[] _buttonMap = new byte[32];
    private IntPtr _display;
    private int _opcode;
    private byte* _event;
    private int _mapped;

    private RawMouseButtons()
    {
    }

    /// <summary>Whether presses are being read (false where the display or the extension is missing).</summary>
    public bool Reading => _display != IntPtr.Zero;

    /// <summary>Opens the second connection; without one the reader reads nothing and the log says why, once.</summary>
    public static RawMouseButtons Open(Log log)
    {
        var raw = new RawMouseButtons();
        string? why = raw.TryOpen();
        if (why is not null)
        {
            log.Write($"mouse: no raw button events ({why}); a click shorter than a frame may be missed");
        }
        return raw;
    }

    private string? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return "not an X11 desktop";
        }
        if (!Environment.Is64BitProcess)
        {
            return "the event layouts read here are those of 64-bit builds";
        }
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad(Xi, out _))
        {
            return "libXi is not installed";
        }
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return "cannot connect to the X server";
            }
            string? why = Select(display);
            if (why is not null)
            {
                XCloseDisplay(display);
                return why;
            }
            _display = display;
            _event = (byte*)NativeMemory.AllocZeroed(EventSize);
            ReadButtonMap();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X client libraries are unusable: {e.Message}";
        }
    }

    private string? Select(IntPtr display)
    {
        if (XQueryExtension(display, "XInputExtension", out _opcode, out _, out _) == 0)
        {
            return "the X server has no XInputExtension";
        }
        // 2.1 and later send raw events even while another client holds a grab.
        int major = 2;
        int minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
        {
            return "the X server's input extension is older than 2.0";
        }
        // Raw press and release (events 15 and 16) from every master pointer, on the root window.
        byte* bits = stackalloc byte[4];
        bits[1] = 1 << (XIRawButtonPress & 7);
        bits[2] = 1 << (XIRawButtonRelease & 7);
        XIEventMask mask = new() { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            return "the X server refused the raw button events";
        }
        XFlush(display);
        return null;
    }

    /// <summary>
    /// Reads what the display sent since the last call. Call it just before raylib polls its own events, every frame
    /// (also while the window is not focused, so nothing piles up).
    /// </summary>
    public void Read()
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            int type = *(int*)_event;
            if (type == MappingNotify)
            {
                if (*(int*)(_event + MappingRequest) == MappingPointer)
                {
                    ReadButtonMap();
                }
                continue;
            }
            if (type != GenericEvent || *(int*)(_event + CookieExtension) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }
            int evtype = *(int*)(_event + CookieEvType);
            if (evtype is XIRawButtonPress or XIRawButtonRelease)
            {
                byte* raw = *(byte**)(_event + CookieData);
                Button(*(int*)(raw + RawDetail), evtype == XIRawButtonPress);
            }
            XFreeEventData(_display, _event);
        }
    }

    // Raw events carry the device's own button number; the display's pointer map (a left-handed swap) applies
    // as it does to raylib's events.
    private void Button(int physical, bool press)
    {
        int logical = physical >= 1 && physical <= _mapped ? _buttonMap[physical - 1] : physical;
        // X numbers left 1, middle 2, right 3 (4 to 7 are the wheel); the game numbers left 0, right 1, middle 2.
        int button = logical switch
        {
            1 => 0,
            3 => 1,
            2 => 2,
            _ => -1,
        };
        if (button >= 0 && press)
        {
            _missed.RawPress(button);
        }
        else if (button >= 0)
        {
            _missed.RawRelease(button);
        }
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap)
        {
            _mapped = Math.Clamp(XGetPointerMapping(_display, map, _buttonMap.Length), 0, _buttonMap.Length);
        }
    }

    /// <summary>Whether a press of the game's button was read that raylib lost (see <see cref="MissedPresses"/>).</summary>
    public bool Missed(int button, bool pressedByRaylib, bool downInRaylib) => _missed.Missed(button, pressedByRaylib, downInRaylib);

    /// <summary>Drops what was read: it was not meant for the window (not focused, or the pointer elsewhere).</summary>
    public void Forget() => _missed.Forget();

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        if (_event is not null)
        {
            NativeMemory.Free(_event);
            _event = null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
