namespace Convoy.App.Platform;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: on Linux its window library, finding no display,
/// carries on drawing with no context and the process dies of it, so the game looks first and says why in its own words.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The one line the game prints, and the exit code it ends with, when there is no display.</summary>
    public const int ExitCode = 2;

    /// <summary>None when a window can be tried (a display answers, or the system is not one that needs it); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "Convoy needs a display to open its window, and none is set (DISPLAY is empty).";
        try
        {
            var display = X11Display.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"Convoy needs a display to open its window, and the display {Engine.LogText.Quote(name)} does not answer.";
            X11Display.XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the window system's library the check cannot be made here; raylib reports what it finds.
            return null;
        }
    }
}
