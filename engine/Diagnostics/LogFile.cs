namespace Engine;

/// <summary>Appends log lines to "log.txt" in the persistent data folder; the previous run's file is kept as "log-prev.txt".</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(StreamWriter writer) => _writer = writer;

    public static LogFile? TryOpen(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "log.txt");
            if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "log-prev.txt"), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"[warn] Log file unavailable: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"[warn] Log file unavailable: {e.Message}");
            return null;
        }
    }

    public void Write(string line)
    {
        try { _writer.WriteLine(line); }
        catch (IOException) { /* a full disk must not end the game */ }
    }

    public void Dispose() => _writer.Dispose();
}
