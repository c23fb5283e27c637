using System.Runtime.InteropServices;

namespace Convoy.App.Input;

/// <summary>
/// On X11, a background thread listens on its own connection for raw button presses of the left button over the
/// window. raylib polls once a frame and sees only the button's state at that moment, so a click whose press and
/// release fall between two polls (a quick tap, a synthetic click) would be lost; the raw events are not. Elsewhere,
/// or without a display or the input extension, it is not started and polling serves alone. The listener blocks in
/// the window system's event call on a background thread, so it needs no stopping: it ends with the process.
/// </summary>
internal sealed partial class X11PointerWatch
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _extension;
    private readonly Thread _thread;
    private int _pressSeen;
    private int _left, _top, _width, _height;

    private X11PointerWatch(IntPtr display, int extension)
    {
        _display = display;
        _extension = extension;
        _thread = new Thread(Listen) { IsBackground = true, Name = "Pointer watch" };
        _thread.Start();
    }

    /// <summary>Starts listening when the process runs on an X11 display with the input extension; none otherwise.</summary>
    public static X11PointerWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawPresses(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11PointerWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window's client area in screen pixels; presses outside it are not counted.</summary>
    public void SetWindowArea(int left, int top, int width, int height)
    {
        Volatile.Write(ref _left, left);
        Volatile.Write(ref _top, top);
        Volatile.Write(ref _width, width);
        Volatile.Write(ref _height, height);
    }

    /// <summary>True once if the left button went down over the window since the last call.</summary>
    public bool TakePressSeen() => Interlocked.Exchange(ref _pressSeen, 0) == 1;

    private static unsafe bool SelectRawPresses(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0 && XFlush(display) != 0;
    }

    private unsafe void Listen()
    {
        var root = XDefaultRootWindow(_display);
        byte* ev = stackalloc byte[256]; // an XEvent is 192 bytes
        while (true)
        {
            XNextEvent(_display, ev);
            var cookie = (GenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _extension || cookie->EvType != RawButtonPress) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            int detail = ((RawEvent*)cookie->Data)->Detail;
            XFreeEventData(_display, cookie);
            if (detail != LeftButton) continue;
            if (XQueryPointer(_display, root, out _, out _, out int x, out int y, out _, out _, out _) == 0) continue;
            int left = Volatile.Read(ref _left), top = Volatile.Read(ref _top);
            if (x >= left && y >= top && x < left + Volatile.Read(ref _width) && y < top + Volatile.Read(ref _height))
                Volatile.Write(ref _pressSeen, 1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct GenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib)]
    private static unsafe partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(Xlib)]
    private static unsafe partial int XGetEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    private static unsafe partial void XFreeEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xi)]
    private static unsafe partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
