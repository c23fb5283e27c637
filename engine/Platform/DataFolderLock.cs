namespace Engine;

/// <summary>
/// Keeps the persistent data folder to one process: an exclusive lock on "instance.lock" in it, held through the OS
/// (a share mode on Windows, an advisory lock elsewhere), so it ends with the process however the process ends. A
/// crash or a kill never leaves the folder held. The file stays on disk between runs: deleting it on release would
/// let a third process lock a new file while a second still waits on the old one. A start that is refused can
/// <see cref="Knock"/>, and a holder that listens hears of it (<see cref="TakeKnock"/>), to bring its window forward.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    /// <summary>The file a refused start touches; its holder watches its time.</summary>
    public const string KnockFileName = "instance.knock";

    // What a second open of a file held this way fails with: a sharing or lock violation on Windows (Wine too), the
    // errno of a lock that would block elsewhere (EAGAIN on Linux, EWOULDBLOCK on macOS and the BSDs).
    private const int ErrorSharingViolation = 32, ErrorLockViolation = 33, EagainLinux = 11, EwouldblockBsd = 35;

    private readonly FileStream _file;
    private readonly string _knockPath;
    private Timer? _listener;
    private TimeSpan _interval;
    private DateTime _lastKnock;
    private int _knocked;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        _knockPath = Path.Combine(folder, KnockFileName);
    }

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
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None), folder);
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

    /// <summary>
    /// Tells the holder of <paramref name="folder"/> that a start was refused, by touching <see cref="KnockFileName"/>
    /// there. Best effort: a folder that takes no write is left as it is.
    /// </summary>
    public static void Knock(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, KnockFileName), DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// From now on, looks every <paramref name="interval"/> (on a pool thread, off the frame) for a knock newer than the
    /// last one seen; a knock left by an earlier run does not count. Calling it again changes nothing.
    /// </summary>
    public void ListenForKnocks(TimeSpan interval)
    {
        if (_listener is not null) return;
        _interval = interval;
        _lastKnock = KnockTime();
        // One look at a time: each arms the next when it is done.
        _listener = new Timer(static state => ((DataFolderLock)state!).Look(), this, interval, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Whether a refused start has knocked since the last call. Any thread; allocates nothing.</summary>
    public bool TakeKnock() => Interlocked.Exchange(ref _knocked, 0) == 1;

    /// <summary>Stops listening and lets the next process (or lock) have the folder.</summary>
    public void Dispose()
    {
        _listener?.Dispose();
        _file.Dispose();
    }

    private void Look()
    {
        var time = KnockTime();
        if (time > _lastKnock)
        {
            _lastKnock = time;
            Volatile.Write(ref _knocked, 1);
        }
        try { _listener?.Change(_interval, Timeout.InfiniteTimeSpan); }
        catch (ObjectDisposedException) { } // released meanwhile
    }

    private DateTime KnockTime()
    {
        try { return File.GetLastWriteTimeUtc(_knockPath); } // a missing file gives the earliest time there is
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return _lastKnock; }
    }

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? EagainLinux : EwouldblockBsd);
    }
}
