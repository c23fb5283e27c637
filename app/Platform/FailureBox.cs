using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Convoy.App.Platform;

/// <summary>
/// Tells a Windows player why the game did not start when nobody sees its output (started from the desktop, no
/// console): a windowed program that only wrote to its log would seem to vanish. Nothing elsewhere, or when the
/// output is seen (a terminal, a console, a redirect such as a test's), which already has the message.
/// </summary>
internal static partial class FailureBox
{
    private const uint OkButtonWithErrorIcon = 0x10;

    public static void ShowIfUnseen(string message)
    {
        if (OperatingSystem.IsWindows() && !ConsoleOutput.IsSeen) Show(message);
    }

    [SupportedOSPlatform("windows")]
    private static void Show(string message) => MessageBoxW(0, message, "Convoy", OkButtonWithErrorIcon);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint window, string text, string caption, uint type);
}
