namespace Engine.Video;

/// <summary>
/// Walks a GIF's blocks without decoding pixels: the canvas size and each frame's delay (so a clip knows its
/// timing before any frame is decoded), and a refusal of what the frame decoder cannot survive: a frame whose
/// disposal is "restore to previous" makes it fault natively and end the process, which no handler can catch.
/// Such files are reported as invalid data instead.
/// </summary>
internal static class GifStructure
{
    private const int RestoreToPrevious = 3;

    /// <summary>
    /// The canvas size and the frames' delays in milliseconds (0 where a frame gives none). Throws
    /// <see cref="InvalidDataException"/> naming the frame when the GIF uses a disposal the decoder cannot read, or
    /// when it is no GIF or has no frame. Leaves the stream where it was.
    /// </summary>
    public static (int Width, int Height, List<int> DelaysMs) Scan(Stream seekable, string name)
    {
        long start = seekable.Position;
        var delays = new List<int>();
        int width = 0, height = 0;
        try
        {
            var reader = new BinaryReader(seekable);
            if (seekable.Length - start < 13 || reader.ReadByte() != 'G' || reader.ReadByte() != 'I' || reader.ReadByte() != 'F')
                throw new InvalidDataException($"'{name}' is not a GIF.");
            reader.ReadBytes(3);
            width = reader.ReadUInt16();
            height = reader.ReadUInt16();
            byte screenFlags = reader.ReadByte();
            reader.ReadBytes(2);
            SkipColourTable(seekable, screenFlags);
            int frame = 0, pendingDelay = 0;
            while (seekable.Position < seekable.Length)
            {
                switch (reader.ReadByte())
                {
                    case 0x21:
                        byte label = reader.ReadByte();
                        if (label == 0xF9 && seekable.Position + 2 <= seekable.Length)
                        {
                            long blockStart = seekable.Position;
                            reader.ReadByte(); // block size
                            int disposal = (reader.ReadByte() >> 2) & 7;
                            if (disposal == RestoreToPrevious)
                                throw new InvalidDataException($"'{name}' frame {frame + 1} restores the previous frame, which this player cannot decode; export the clip with full frames.");
                            if (seekable.Position + 2 <= seekable.Length) pendingDelay = reader.ReadUInt16() * 10;
                            seekable.Position = blockStart;
                        }
                        SkipSubBlocks(reader);
                        break;
                    case 0x2C:
                        reader.ReadBytes(8);
                        byte imageFlags = reader.ReadByte();
                        SkipColourTable(seekable, imageFlags);
                        reader.ReadByte(); // minimum code size
                        SkipSubBlocks(reader);
                        delays.Add(pendingDelay);
                        pendingDelay = 0;
                        frame++;
                        break;
                    default:
                        goto done; // trailer, or bytes the decoder will judge
                }
            }
        }
        catch (EndOfStreamException)
        {
            // A truncated file: the frames read so far play, and the decoder reports the rest.
        }
        finally
        {
            seekable.Position = start;
        }
        done:
        if (delays.Count == 0 || width == 0 || height == 0) throw new InvalidDataException($"'{name}' has no frames.");
        return (width, height, delays);
    }

    private static void SkipColourTable(Stream stream, byte flags)
    {
        if ((flags & 0x80) != 0) stream.Position += 3 * (1 << ((flags & 0x07) + 1));
    }

    private static void SkipSubBlocks(BinaryReader reader)
    {
        for (int size = reader.ReadByte(); size > 0; size = reader.ReadByte())
            reader.BaseStream.Position += size;
    }
}
