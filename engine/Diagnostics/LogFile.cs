namespace Engine;

/// <summary>Appends log lines to "log.txt" in the persistent data folder; the previous run's file is kept as "log-prev.txt".</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(StreamWriter writer) => _writer = writer;

    /// <summary>The run's log file, or none (after reporting the data folder's fault) when it cannot be made.</summary>
    public static LogFile? TryOpen(PlatformServices platform)
    {
        string folder = platform.PersistentDataPath;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "log.txt");
            if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "log-prev.txt"), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.ReportDataFolderFault(e);
            return null;
        }
    }

    public void Write(string line)
    {
        try { _writer.WriteLine(line); }
        catch (IOException) { /* a full disk must not end the game */ }
    }

    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (IOException) { /* the last buffered line on a full disk */ }
    }
}
