namespace Engine;

/// <summary>
/// Keeps the persistent data folder to one process: an exclusive lock on "instance.lock" in it, held through the OS
/// (a share mode on Windows, an advisory lock elsewhere), so it ends with the process however the process ends. A
/// crash or a kill never leaves the folder held. The file stays on disk between runs: deleting it on release would
/// let a third process lock a new file while a second still waits on the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // What a second open of a file held this way fails with: a sharing or lock violation on Windows (Wine too), the
    // errno of a lock that would block elsewhere (EAGAIN on Linux, EWOULDBLOCK on macOS and the BSDs).
    private const int ErrorSharingViolation = 32, ErrorLockViolation = 33, EagainLinux = 11, EwouldblockBsd = 35;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, creating the folder when needed. Throws
    /// <see cref="DataFolderInUseException"/> when another holder has it (another process, or another lock in this
    /// one). Gives none, with why in <paramref name="problem"/>, when the folder cannot take the file at all
    /// (read-only, or it cannot be created): the caller goes on unguarded, as nothing can be kept there anyway.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Lets the next process (or lock) have the folder.</summary>
    public void Dispose() => _file.Dispose();

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? EagainLinux : EwouldblockBsd);
    }
}
