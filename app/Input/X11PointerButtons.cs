using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.App.Platform;

namespace Convoy.App.Input;

/// <summary>
/// On X11, a background thread listens on its own connection for raw presses and releases of the left button, and
/// hands them over in order with the pointer's place in the window. raylib polls and sees only the button's state at
/// each poll, so a click whose press and release fall between two polls (a quick tap, a synthetic click, a click
/// during a slow frame) would be lost; the raw events are not. A press counts when it lands in the window's client
/// area, and then its release counts wherever it happens. Elsewhere, or without a display or the input extension, it
/// is not started and the polled state serves alone. The listener blocks in the window system's event call on a
/// background thread, so it needs no stopping: it ends with the process.
/// </summary>
internal sealed partial class X11PointerButtons
{
    private const string Xlib = X11Display.Library;
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int RightButton = 3;
    private int _rightPresses;
    private const int Capacity = 64;

    private readonly IntPtr _display;
    private readonly int _extension;
    private readonly Thread _thread;
    private readonly Lock _lock = new();
    private readonly (bool Down, float X, float Y)[] _events = new (bool, float, float)[Capacity];
    private int _first, _count;
    private int _left, _top, _width, _height;

    private X11PointerButtons(IntPtr display, int extension)
    {
        _display = display;
        _extension = extension;
        _thread = new Thread(Listen) { IsBackground = true, Name = "Pointer buttons" };
        _thread.Start();
    }

    /// <summary>Starts listening when the process runs on an X11 display with the input extension; none otherwise.</summary>
    public static X11PointerButtons? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = X11Display.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                X11Display.XCloseDisplay(display);
                return null;
            }
            return new X11PointerButtons(display, opcode);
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

    /// <summary>The oldest press (<paramref name="down"/>) or release not yet taken, with the pointer's place in window pixels from the top left.</summary>
    public bool TryTake(out bool down, out Vector2 windowPoint)
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                down = false;
                windowPoint = default;
                return false;
            }
            var e = _events[_first];
            _first = (_first + 1) % Capacity;
            _count--;
            down = e.Down;
            windowPoint = new Vector2(e.X, e.Y);
            return true;
        }
    }

    private void Add(bool down, int x, int y)
    {
        lock (_lock)
        {
            // Nobody is taking them (the game is paused for long): the oldest go first.
            if (_count == Capacity)
            {
                _first = (_first + 1) % Capacity;
                _count--;
            }
            _events[(_first + _count) % Capacity] = (down, x, y);
            _count++;
        }
    }

    private static unsafe bool SelectRawButtons(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0 && XFlush(display) != 0;
    }

    private unsafe void Listen()
    {
        var root = XDefaultRootWindow(_display);
        byte* ev = stackalloc byte[256]; // an XEvent is 192 bytes
        bool pressedInside = false;
        while (true)
        {
            XNextEvent(_display, ev);
            var cookie = (GenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _extension) continue;
            if (cookie->EvType is not (RawButtonPress or RawButtonRelease)) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            int detail = ((RawEvent*)cookie->Data)->Detail;
            bool down = cookie->EvType == RawButtonPress;
            XFreeEventData(_display, cookie);
            if (detail == RightButton && down)
            {
                if (XQueryPointer(_display, root, out _, out _, out int rx, out int ry, out _, out _, out _) != 0 && Inside(rx, ry)) Interlocked.Increment(ref _rightPresses);
                continue;
            }
            if (detail != LeftButton) continue;
            if (!down && !pressedInside) continue;
            if (XQueryPointer(_display, root, out _, out _, out int x, out int y, out _, out _, out _) == 0) continue;
            int left = Volatile.Read(ref _left), top = Volatile.Read(ref _top);
            if (down && !Inside(x, y)) continue;
            pressedInside = down;
            Add(down, x - left, y - top);
        }
    }

    private bool Inside(int x, int y)
    {
        int left = Volatile.Read(ref _left), top = Volatile.Read(ref _top);
        return x >= left && y >= top && x < left + Volatile.Read(ref _width) && y < top + Volatile.Read(ref _height);
    }

    /// <summary>Right-button presses inside the window since the last call (a right-click cancels an aim).</summary>
    public int TakeRightPresses() => Interlocked.Exchange(ref _rightPresses, 0);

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

    [LibraryImport(Xi)]
    private static unsafe partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
