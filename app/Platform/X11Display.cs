using System.Runtime.InteropServices;

namespace Convoy.App.Platform;

/// <summary>A connection to the X11 display, as the window system's own library opens one.</summary>
internal static partial class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>The display named by DISPLAY (with <see cref="IntPtr.Zero"/>), or zero when it cannot be reached.</summary>
    [LibraryImport(Library)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(IntPtr display);
}
