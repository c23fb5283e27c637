using Engine;

namespace Convoy.App.Platform;

/// <summary>
/// What a second start on a data folder the game already runs on says, in one line, and the exit code it ends with.
/// It opens no window: the first copy's is the one to use, and a second would only overwrite its progress.
/// </summary>
internal static class AlreadyRunning
{
    public const int ExitCode = 3;

    public static string Message(string folder) =>
        $"Convoy is already running with its data in {folder}: switch to its window (a second copy would overwrite its progress).";

    /// <summary>Tells the player (the console, and a message box where nobody sees the console) and gives the exit code.</summary>
    public static int Report(DataFolderInUseException held)
    {
        string message = Message(held.Folder);
        ConsoleOutput.UseTerminal();
        Console.Error.WriteLine(message);
        FailureBox.ShowIfUnseen(message);
        return ExitCode;
    }
}
