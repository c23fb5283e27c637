/*
 * Reads just enough of a sound file to tell its channels, sample rate and duration, choosing the
 * reader by file extension. The WAV reader walks the chunks from the start, while the Ogg reader
 * takes the format from the first page and the length from the last. Both need a seekable stream
 * positioned at its beginning, and return Unknown when the header does not fit.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Channels, sample rate and duration read from a .wav or Ogg Vorbis file's headers (no decoding).</summary>
internal readonly record struct AudioFileInfo(int Channels, int SampleRate, float Length)
{
    public static readonly AudioFileInfo Unknown = new(0, 0, 0f);

    /// <summary>
    /// The extension includes its dot and may be in any case.
    /// </summary>
    public static AudioFileInfo Read(Stream stream, string extension) => extension.ToLowerInvariant() switch
    {
        ".wav" => ReadWav(stream),
        ".ogg" => ReadOgg(stream),
        _ => Unknown,
    };

    private static AudioFileInfo ReadWav(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (stream.Length < 12 || Ascii(reader.ReadBytes(4)) != "RIFF") return Unknown;
        reader.ReadUInt32();
        if (Ascii(reader.ReadBytes(4)) != "WAVE") return Unknown;
        int channels = 0, sampleRate = 0, byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = Ascii(reader.ReadBytes(4));
            long size = reader.ReadUInt32();
            // Chunks are padded to an even size: a chunk of 5 bytes is followed by the next one 6
            // bytes on.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                reader.ReadUInt16();
                channels = reader.ReadUInt16();
                sampleRate = (int)reader.ReadUInt32();
                byteRate = (int)reader.ReadUInt32();
            }
            else if (id == "data")
            {
                // Limits the declared size to the bytes present, so a truncated file reports what
                // it holds. With 176400 bytes per second, 352800 available bytes give 2 seconds.
                // The format chunk must have come first, or byteRate is still 0.
                long available = Math.Min(size, stream.Length - stream.Position);
                return byteRate > 0 ? new AudioFileInfo(channels, sampleRate, (float)(available / (double)byteRate)) : Unknown;
            }
            stream.Position = next;
        }
        return Unknown;
    }

    private static AudioFileInfo ReadOgg(Stream stream)
    {
        // First page: the Vorbis identification header (channels, rate). Last page: the total sample count.
        Span<byte> head = stackalloc byte[64];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // 58 is the 27-byte page header, one segment entry and the 30-byte identification packet.
        if (read < 58 || !head[..4].SequenceEqual("OggS"u8)) return Unknown;
        int segments = head[26];
        int packet = 27 + segments;
        // Keeps the reads below inside the bytes read; the rate ends at packet + 15.
        if (read < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return Unknown;
        int channels = head[packet + 11];
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(packet + 12, 4));
        if (sampleRate <= 0) return Unknown;

        // An Ogg page is smaller than 64 KiB, so this tail reaches back to the start of the last
        // one.
        int tailLength = (int)Math.Min(stream.Length, 65536);
        var tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        stream.ReadExactly(tail);
        // Searches backwards so the last page is found first, starting where the 14 bytes up to
        // the end of the granule position still fit.
        for (int i = tailLength - 14; i >= 0; i--)
        {
            if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            // The granule position counts samples per channel, so channels do not enter: 96000 at
            // 48000 Hz is 2 seconds.
            return granule > 0 ? new AudioFileInfo(channels, sampleRate, granule / (float)sampleRate) : new AudioFileInfo(channels, sampleRate, 0f);
        }
        return new AudioFileInfo(channels, sampleRate, 0f);
    }

    private static string Ascii(byte[] bytes) => Encoding.ASCII.GetString(bytes);
}
