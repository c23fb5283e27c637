namespace Engine;

/// <summary>
/// Why the persistent data folder cannot keep the player's progress, in words a player can act on: the folder
/// cannot be created, it is read-only, or its disk is full. Made from the error a write met.
/// </summary>
public static class DataFolderFault
{
    private const int EnospcUnix = 28, ErrorDiskFullWindows = 112, ErrorHandleDiskFullWindows = 39;
    private const int ErofsUnix = 30;

    /// <summary>The reason that <paramref name="error"/>, met while writing in <paramref name="folder"/>, gives (without the error's own text).</summary>
    public static string Describe(string folder, Exception error)
    {
        int code = error.HResult & 0xFFFF;
        if (code is EnospcUnix or ErrorDiskFullWindows or ErrorHandleDiskFullWindows || error.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return "the disk that holds " + folder + " is full";
        if (error is UnauthorizedAccessException || code == ErofsUnix || error.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase))
            return "the data folder " + folder + " is read-only";
        if (error is DirectoryNotFoundException || !Directory.Exists(folder))
            return "the data folder " + folder + " cannot be created";
        return "the data folder " + folder + " cannot be written";
    }
}
