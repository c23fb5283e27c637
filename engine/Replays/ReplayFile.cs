using System.Globalization;
using System.IO.Compression;
using Engine.Digests;
using System.Text;
using System.Text.Json;

namespace Engine.Replays;

/// <summary>
/// The replay file: a first line "CONVOY REPLAY &lt;format&gt;", a second line of JSON saying what the attempt was
/// (build, scene, recorded time, preferences, outcome, frame and event counts, the body's length and SHA-256), then
/// the body (<see cref="ReplayBody"/>) compressed with deflate. A file is read only from the path it is given, and a
/// file that is not one this build can play is refused with a one-line <see cref="ReplayFileException"/>.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format this build writes and reads. Another build that writes the same format can be played.</summary>
    public const int FormatVersion = 1;

    /// <summary>The name's ending of replay files.</summary>
    public const string Extension = ".replay";

    private const string Magic = "CONVOY REPLAY ";
    private const int MaxFileBytes = 32 << 20;
    private const int MaxHeaderBytes = 16 << 10;
    private const int MaxBodyBytes = 128 << 20;

    /// <summary>Frames a replay may hold: over nine hours at 120 frames a second.</summary>
    public const int MaxFrames = 4_000_000;

    public const int MaxEvents = 16_000_000;

    /// <summary>A frame time rounded to whole microseconds, which a replay keeps in a byte or two instead of four.</summary>
    public static float WholeMicroseconds(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f ? ReplayBody.MicrosToSeconds((long)Math.Round(seconds * 1e6)) : seconds;

    public static byte[] ToBytes(Replay replay)
    {
        byte[] body = ReplayBody.Write(replay);
        using var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes(Magic + FormatVersion.ToString(CultureInfo.InvariantCulture) + "\n"));
        using (var json = new Utf8JsonWriter(file))
        {
            var info = replay.Info;
            json.WriteStartObject();
            json.WriteNumber("build", info.Build);
            json.WriteString("scene", info.Scene);
            json.WriteString("recorded", info.RecordedAt.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            if (info.Outcome is not null)
            {
                json.WriteString("outcome", info.Outcome);
                json.WriteBoolean("won", info.Won);
            }
            json.WriteStartArray("preferences");
            foreach (var p in info.Preferences)
            {
                json.WriteStartObject();
                json.WriteString("key", p.Key);
                switch (p.Value)
                {
                    case int i: json.WriteNumber("int", i); break;
                    case float f: json.WriteNumber("float", f); break;
                    default: json.WriteString("string", (string)p.Value); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("frames", replay.FrameCount);
            json.WriteNumber("events", replay.EventCount);
            json.WriteNumber("bodyBytes", body.Length);
            json.WriteString("bodySha256", Convert.ToHexStringLower(Sha256.HashData(body)));
            json.WriteEndObject();
        }
        file.WriteByte((byte)'\n');
        using (var deflate = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(body);
        return file.ToArray();
    }

    /// <summary>Reads the replay at <paramref name="path"/>; throws <see cref="ReplayFileException"/> naming it and what is wrong.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException(path, Directory.Exists(path) ? "it is a folder, not a file" : "there is no such file");
            if (info.Length > MaxFileBytes) throw new ReplayFileException(path, $"it is {info.Length / (1 << 20)} MB, more than a replay's {MaxFileBytes >> 20} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(path, "it cannot be read (" + OneLine(e.Message) + ")");
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a replay from its bytes; <paramref name="name"/> names it in errors.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        try
        {
            return ParseOrThrow(bytes);
        }
        catch (FormatException e)
        {
            throw new ReplayFileException(name, e.Message);
        }
    }

    private static Replay ParseOrThrow(ReadOnlySpan<byte> bytes)
    {
        int firstEnd = bytes.Slice(0, Math.Min(bytes.Length, 32)).IndexOf((byte)'\n');
        var magic = Encoding.ASCII.GetBytes(Magic);
        if (firstEnd < 0 || !bytes.StartsWith(magic)) throw new FormatException("it is not a replay file (it does not begin \"CONVOY REPLAY\")");
        var versionText = Encoding.ASCII.GetString(bytes[magic.Length..firstEnd]);
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new FormatException($"its format version \"{OneLine(versionText)}\" is not a number");
        if (version != FormatVersion)
            throw new FormatException($"it is in replay format {version}, and this build plays format {FormatVersion} only");
        var rest = bytes[(firstEnd + 1)..];
        int headerEnd = rest.Slice(0, Math.Min(rest.Length, MaxHeaderBytes)).IndexOf((byte)'\n');
        if (headerEnd < 0) throw new FormatException(rest.Length < MaxHeaderBytes ? "it ends before its header does" : $"its header is longer than {MaxHeaderBytes} bytes");
        var header = ReplayHeader.Parse(rest[..headerEnd]);
        var compressed = rest[(headerEnd + 1)..];
        byte[] body = Inflate(compressed, header.BodyBytes);
        if (!Sha256.HashData(body).AsSpan().SequenceEqual(header.BodySha256)) throw new FormatException("it is damaged: its frames do not match the checksum in its header");
        if (header.Frames > MaxFrames) throw new FormatException($"it claims {header.Frames} frames, more than the {MaxFrames} a replay may hold");
        var (start, times, starts, events, displays) = ReplayBody.Read(body, header.Frames, header.Events);
        if (times.Length != header.Frames || events.Length != header.Events)
            throw new FormatException($"its header says {header.Frames} frames and {header.Events} events, and its body holds {times.Length} and {events.Length}");
        return new Replay(header.Info, start, times, starts, events, displays);
    }

    // The buffer grows with what the stream really yields, so a header that promises a huge body costs nothing.
    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int expected)
    {
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            using var body = new MemoryStream();
            var chunk = new byte[16 << 10];
            while (body.Length <= expected)
            {
                int n = deflate.Read(chunk, 0, (int)Math.Min(chunk.Length, expected + 1 - body.Length));
                if (n == 0) break;
                body.Write(chunk, 0, n);
            }
            if (body.Length < expected) throw new FormatException($"it is truncated: its frames end after {body.Length} of {expected} bytes");
            if (body.Length > expected) throw new FormatException($"it is damaged: its frames run past the {expected} bytes its header says");
            return body.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("it is damaged: its frames cannot be decompressed (" + OneLine(e.Message) + ")");
        }
    }

    internal static string OneLine(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length > 120 ? line[..120] + "…" : line;
    }

    internal static int MaxBody => MaxBodyBytes;
}
