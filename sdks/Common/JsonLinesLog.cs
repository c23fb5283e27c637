using System.Text;

namespace Sdks;

/// <summary>
/// An append-only file of JSON lines in the data folder: one event per line, each line flushed to disk
/// before <see cref="Append"/> returns, so an event that was recorded survives a crash of the game.
/// A line torn by a crash is closed off by the next append and skipped by readers.
/// Appends come from the main thread; a reader on another thread sees only complete lines.
/// </summary>
public sealed class JsonLinesLog
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public JsonLinesLog(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    /// <summary>The file's absolute path.</summary>
    public string Path { get; }

    /// <summary>Appends one line (a JSON text without line breaks) and flushes it to disk; the file's length after it. Throws on I/O errors.</summary>
    public long Append(string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(json);
        if (json.Contains('\n', StringComparison.Ordinal) || json.Contains('\r', StringComparison.Ordinal))
            throw new ArgumentException("A log line must not contain line breaks.", nameof(json));
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        byte[] bytes = Utf8NoBom.GetBytes(json + "\n");
        using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
        }
        stream.Seek(0, SeekOrigin.End);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
        return stream.Length;
    }

    /// <summary>Every complete line in order (an empty list when the file does not exist).</summary>
    public List<string> ReadAll() => Read(0, int.MaxValue, out _);

    /// <summary>
    /// Up to <paramref name="maxLines"/> complete non-empty lines starting at byte <paramref name="offset"/>;
    /// <paramref name="endOffset"/> is the byte just after the last line returned (or <paramref name="offset"/>).
    /// Safe to call while the main thread appends.
    /// </summary>
    public List<string> Read(long offset, int maxLines, out long endOffset)
    {
        var lines = new List<string>();
        endOffset = offset;
        if (!File.Exists(Path)) return lines;
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (offset > stream.Length) return lines;
        stream.Seek(offset, SeekOrigin.Begin);
        var buffer = new MemoryStream();
        long position = offset;
        int b;
        while (lines.Count < maxLines && (b = stream.ReadByte()) >= 0)
        {
            position++;
            if (b != '\n')
            {
                buffer.WriteByte((byte)b);
                continue;
            }
            if (buffer.Length > 0) lines.Add(Utf8NoBom.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            buffer.SetLength(0);
            endOffset = position;
        }
        return lines;
    }
}
