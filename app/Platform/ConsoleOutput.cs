using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Convoy.App.Platform;

/// <summary>
/// The Windows build is a windowed program: it starts without a console, and what it writes is lost unless its
/// output was redirected (to a file or a pipe, which is kept) or it is given a console here. Elsewhere the output
/// already goes to the terminal that started the game, and these do nothing. The log file has every line either way.
/// </summary>
internal static partial class ConsoleOutput
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    /// <summary>
    /// Whether what the game writes reaches someone: always outside Windows (a terminal, or whatever started the
    /// game, has it); on Windows only with a console or redirected output.
    /// </summary>
    public static bool IsSeen => !OperatingSystem.IsWindows() || HasStandardOutput();

    /// <summary>Writes to the console of the terminal the game was started from, if it was (for --help and mistakes).</summary>
    public static void UseTerminal()
    {
        if (OperatingSystem.IsWindows()) Attach(openWindow: false);
    }

    /// <summary>Writes to the terminal the game was started from, or else to a console window of its own (--console).</summary>
    public static void Show()
    {
        if (OperatingSystem.IsWindows()) Attach(openWindow: true);
    }

    [SupportedOSPlatform("windows")]
    private static void Attach(bool openWindow)
    {
        if (HasStandardOutput()) return;
        if (!AttachConsole(AttachParentProcess) && !(openWindow && AllocConsole())) return;
        // The streams the runtime made at start-up write nowhere; these open the console's handles as they are now.
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        Console.OutputEncoding = encoding;
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), encoding) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError(), encoding) { AutoFlush = true });
    }

    [SupportedOSPlatform("windows")]
    private static bool HasStandardOutput()
    {
        nint output = GetStdHandle(StdOutputHandle);
        return output != 0 && output != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllocConsole();

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
