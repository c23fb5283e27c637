using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine;

namespace Convoy.App.Platform;

/// <summary>
/// What a second start on a data folder the game already runs on says, in one line, and the exit code it ends with.
/// It opens no window: the first copy's is the one to use, and a second would only overwrite its progress; that copy
/// is asked to come forward instead.
/// </summary>
internal static partial class AlreadyRunning
{
    public const int ExitCode = 3;

    private const int AnyProcess = -1;

    public static string Message(string folder) =>
        $"Convoy is already running with its data in {folder}: switch to its window (a second copy would overwrite its progress).";

    /// <summary>Tells the player (the console, and a message box where nobody sees the console) and gives the exit code.</summary>
    public static int Report(DataFolderInUseException held)
    {
        string message = Message(held.Folder);
        ConsoleOutput.UseTerminal();
        Console.Error.WriteLine(message);
        // The copy that runs brings its window forward, which is what the player was after. Windows gives the
        // foreground only to the process the player just used, so this one passes it on.
        if (OperatingSystem.IsWindows()) AllowSetForegroundWindow(AnyProcess);
        DataFolderLock.Knock(held.Folder);
        FailureBox.ShowIfUnseen(message);
        return ExitCode;
    }

    [SupportedOSPlatform("windows")]
    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(int processId);
}
