using System.Text;

namespace Engine;

/// <summary>
/// Replaces a file in one move: the bytes go to a temporary file beside it, are flushed to disk, and the
/// temporary file is renamed over the target. A crash or an I/O error leaves the previous file intact. While a
/// replay plays (<see cref="WritesHeld"/>) nothing is written.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static Action<string>? BeforeReplace => EngineRuntime.CurrentOrNull?.Platform.BeforeFileReplace;

    /// <summary>
    /// The running engine holds every write back (a replay plays): this class writes nothing, and other writers
    /// of the data folder write nothing either. The replay's saves and preferences live in memory only.
    /// </summary>
    public static bool WritesHeld => EngineRuntime.CurrentOrNull?.Platform.WritesHeld == true;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (WritesHeld) return;
        string temp = TemporaryPath(path);
        try
        {
            WriteFlushed(path, temp, bytes);
            BeforeReplace?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Replaces two files that belong together, <paramref name="first"/> then <paramref name="second"/>. Both new
    /// contents are written and flushed beside their targets before either target changes. Until the first
    /// replace nothing has changed; after it, the second's temporary file (<see cref="TemporaryPath"/>) stays
    /// complete on disk until it replaces its target, so a reader that finds it after a crash can finish the pair.
    /// </summary>
    public static void WritePair(string first, ReadOnlySpan<byte> firstBytes, string second, ReadOnlySpan<byte> secondBytes)
    {
        if (WritesHeld) return;
        string firstTemp = TemporaryPath(first), secondTemp = TemporaryPath(second);
        try
        {
            WriteFlushed(first, firstTemp, firstBytes);
            WriteFlushed(second, secondTemp, secondBytes);
            BeforeReplace?.Invoke(first);
            File.Move(firstTemp, first, overwrite: true);
        }
        catch
        {
            TryDelete(firstTemp);
            TryDelete(secondTemp);
            throw;
        }
        BeforeReplace?.Invoke(second);
        File.Move(secondTemp, second, overwrite: true);
    }

    /// <summary>Where the new content of <paramref name="path"/> waits before it replaces the file.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    private static void WriteFlushed(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
