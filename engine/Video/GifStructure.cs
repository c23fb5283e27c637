namespace Engine.Video;

/// <summary>
/// Walks a GIF's blocks without decoding pixels, to refuse what the frame decoder cannot survive: a frame
/// whose disposal is "restore to previous" makes it fault natively and end the process, which no handler
/// can catch. Such files are reported as invalid data instead.
/// </summary>
internal static class GifStructure
{
    private const int RestoreToPrevious = 3;

    /// <summary>Throws <see cref="InvalidDataException"/> naming the frame when the GIF uses a disposal the decoder cannot read. Leaves the stream where it was.</summary>
    public static void RejectUnsupported(Stream seekable, string name)
    {
        long start = seekable.Position;
        try
        {
            var reader = new BinaryReader(seekable);
            if (seekable.Length - start < 13) return; // too short: the decoder reports it
            reader.ReadBytes(10);
            byte screenFlags = reader.ReadByte();
            reader.ReadBytes(2);
            SkipColourTable(seekable, screenFlags);
            int frame = 0;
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
                        frame++;
                        break;
                    default:
                        return; // trailer, or bytes the decoder will judge
                }
            }
        }
        catch (EndOfStreamException)
        {
            // A truncated file: the decoder reports it.
        }
        finally
        {
            seekable.Position = start;
        }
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
