namespace Engine.Tests.Video;

/// <summary>
/// Writes tiny animated GIFs for tests: a four-colour palette, one full-canvas frame per entry with its own delay.
/// The pixel data is LZW-coded without compression (a clear code every two pixels keeps codes at three bits).
/// </summary>
internal static class GifWriter
{
    public static readonly byte[][] Palette = [[0, 0, 0], [255, 0, 0], [0, 255, 0], [0, 0, 255]];

    /// <param name="frames">Per frame: the palette index every pixel takes, and the delay in hundredths of a second.</param>
    public static byte[] Write(int width, int height, params (byte Colour, ushort DelayCentiseconds)[] frames) =>
        Write(width, height, disposal: 1, frames);

    /// <param name="disposal">The graphic-control disposal method of every frame (1 keeps the frame, 3 restores the previous one).</param>
    public static byte[] Write(int width, int height, int disposal, params (byte Colour, ushort DelayCentiseconds)[] frames)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF1); // global colour table of 4 entries
        w.Write((byte)0);
        w.Write((byte)0);
        foreach (var c in Palette) w.Write(c);
        foreach (var (colour, delay) in frames)
        {
            w.Write([0x21, 0xF9, 0x04, (byte)(disposal << 2)]); // graphic control: disposal, no transparency
            w.Write(delay);
            w.Write([0x00, 0x00]);
            w.Write((byte)0x2C);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)width);
            w.Write((ushort)height);
            w.Write((byte)0);
            w.Write((byte)2); // minimum code size
            WriteSubBlocks(w, Encode(colour, width * height));
        }
        w.Write((byte)0x3B);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Encode(byte colour, int pixelCount)
    {
        const int clear = 4, end = 5, bits = 3;
        var output = new List<byte>();
        int buffer = 0, count = 0;
        void Put(int code)
        {
            buffer |= code << count;
            count += bits;
            while (count >= 8)
            {
                output.Add((byte)buffer);
                buffer >>= 8;
                count -= 8;
            }
        }
        for (int i = 0; i < pixelCount; i++)
        {
            if (i % 2 == 0) Put(clear);
            Put(colour);
        }
        Put(end);
        if (count > 0) output.Add((byte)buffer);
        return output.ToArray();
    }

    private static void WriteSubBlocks(BinaryWriter w, byte[] data)
    {
        for (int at = 0; at < data.Length; at += 255)
        {
            int n = Math.Min(255, data.Length - at);
            w.Write((byte)n);
            w.Write(data, at, n);
        }
        w.Write((byte)0);
    }
}
