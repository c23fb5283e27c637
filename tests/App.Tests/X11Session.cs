using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Convoy.App.Tests;

/// <summary>
/// A test's own connection to the X11 display, to do to the host's window what a person or a window manager does:
/// click it through the test extension (a press and release sent back to back, quicker than any poll), and ask it to
/// close as a window manager does. <see cref="TryOpen"/> gives none where there is no X11 display or no test extension.
/// </summary>
internal sealed partial class X11Session : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ClientMessage = 33;

    private readonly IntPtr _display;

    private X11Session(IntPtr display) => _display = display;

    public static X11Session? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11Session(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The top-level window named <paramref name="name"/> once it is shown; fails the test after <paramref name="seconds"/>.</summary>
    public nuint WaitForWindow(string name, Process owner, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (owner.HasExited) Assert.Fail($"The host exited with {owner.ExitCode} before its window showed.");
            var found = Find(XDefaultRootWindow(_display), name, depth: 3);
            if (found != 0) return found;
            Thread.Sleep(100);
        }
        Assert.Fail($"No window named '{name}' showed within {seconds} s.");
        return 0;
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) pixels from the window's top left and clicks the left button with no time between press and release.</summary>
    public void QuickClick(nuint window, int x, int y)
    {
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), x, y, out int rootX, out int rootY, out _);
        XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        XSync(_display, 0);
        // The pointer's move reaches the window before the click, as a hand's would.
        Thread.Sleep(200);
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>
    /// Presses and releases the key named <paramref name="keysym"/> (an X keysym name such as "F12") with no time between,
    /// with the pointer over the window so that it has the keys, optionally with a modifier held around it.
    /// </summary>
    public void TapKey(nuint window, string keysym, string? heldModifier = null)
    {
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 20, 20, out int rootX, out int rootY, out _);
        XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        uint modifier = heldModifier is null ? 0u : XKeysymToKeycode(_display, XStringToKeysym(heldModifier));
        uint key = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        if (modifier != 0) XTestFakeKeyEvent(_display, modifier, 1, 0);
        XTestFakeKeyEvent(_display, key, 1, 0);
        XTestFakeKeyEvent(_display, key, 0, 0);
        if (modifier != 0) XTestFakeKeyEvent(_display, modifier, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Asks the window to close the way a window manager does for its close button or Alt+F4 (WM_DELETE_WINDOW).</summary>
    public void RequestClose(nuint window)
    {
        var message = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (nint)XInternAtom(_display, "WM_DELETE_WINDOW", 0),
        };
        XSendEvent(_display, window, 0, 0, ref message);
        XSync(_display, 0);
    }

    private nuint Find(nuint window, string name, int depth)
    {
        if (XFetchName(_display, window, out var text) != 0 && text != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(text) == name;
            XFree(text);
            if (match) return window;
        }
        if (depth == 0 || XQueryTree(_display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var found = Find(child, name, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(Xlib)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [LibraryImport(Xlib)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xtst)]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(Xlib)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
