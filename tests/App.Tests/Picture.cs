using StbImageSharp;

namespace Convoy.App.Tests;

/// <summary>A decoded screenshot with pixel look-ups by fractions of its size from the top left.</summary>
public sealed class Picture
{
    private readonly ImageResult _image;

    private Picture(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written at {path}.");
        return new Picture(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // In a picture 540 wide, pixel (2, 1) starts at byte (540 + 2) * 4 = 2168. Keep x below
        // Width, because a larger one lands in a later row.
        int i = (y * Width + x) * 4;
        var d = _image.Data;
        return (d[i], d[i + 1], d[i + 2]);
    }

    /// <summary>
    /// Scaling by the size less one keeps 1.0 on the last pixel; with a width of 540, 0.5 gives
    /// column 269.
    /// </summary>
    public (int R, int G, int B) AtFraction(double fx, double fy) => At((int)(fx * (Width - 1)), (int)(fy * (Height - 1)));

    /// <summary>Distinct colours in the picture (a blank frame has one).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        var d = _image.Data;
        for (int i = 0; i < d.Length; i += 4) seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels where any channel differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/>; both pictures must be the same size.</summary>
    public int PixelsDifferingFrom(Picture other, int tolerance)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int differing = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (!Near(At(x, y), other.At(x, y), tolerance)) differing++;
        return differing;
    }

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
