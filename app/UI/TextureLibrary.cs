using Engine;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// Sprite images under the resources folder, decoded on first use and cached by path; a missing one is reported
/// once and drawn as a plain rectangle. A sprite drawn smaller than its image gets a copy scaled down on the CPU to
/// the next rung at least as large as it is drawn (rungs a factor of 1.25 apart), which bilinear filtering draws
/// cleanly. Mip levels would look the same but make the software renderer compile mip-sampling shaders that stay
/// resident (about 3.5 MB) for a handful of small images.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ""];
    private const float RungStep = 1.25f;
    private const int MaxRung = 24;

    private readonly AssetLocator _assets;
    private readonly Dictionary<string, Image?> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), Texture2D> _textures = new();

    public TextureLibrary(AssetLocator assets) => _assets = assets;

    /// <summary>The texture to draw <paramref name="sprite"/> at <paramref name="width"/> × <paramref name="height"/> pixels, or none when it cannot be loaded.</summary>
    public Texture2D? Get(string sprite, float width, float height)
    {
        if (Image(sprite) is not { } image) return null;
        int rung = Rung(image.Width, image.Height, width, height);
        if (_textures.TryGetValue((sprite, rung), out var cached)) return cached;
        var texture = Scaled(image, rung);
        _textures.Add((sprite, rung), texture);
        return texture;
    }

    /// <summary>
    /// How many steps of <see cref="RungStep"/> an image of <paramref name="imageWidth"/> × <paramref name="imageHeight"/>
    /// can be scaled down and still cover <paramref name="width"/> × <paramref name="height"/>; 0 draws it as it is.
    /// </summary>
    internal static int Rung(int imageWidth, int imageHeight, float width, float height)
    {
        float scale = MathF.Max(width / imageWidth, height / imageHeight);
        if (!(scale < 1f)) return 0;
        int rung = (int)MathF.Floor(MathF.Log(1f / MathF.Max(scale, 1e-6f)) / MathF.Log(RungStep) + 1e-4f);
        int smallest = (int)MathF.Floor(MathF.Log(Math.Max(1, Math.Min(imageWidth, imageHeight))) / MathF.Log(RungStep));
        return Math.Clamp(rung, 0, Math.Min(MaxRung, smallest));
    }

    /// <summary>The size of an image of <paramref name="size"/> pixels (along one side) at <paramref name="rung"/>.</summary>
    internal static int RungSize(int size, int rung) => Math.Max(1, (int)MathF.Ceiling(size / MathF.Pow(RungStep, rung) - 1e-3f));

    private static Texture2D Scaled(Image image, int rung)
    {
        Texture2D texture;
        if (rung == 0)
        {
            texture = Raylib.LoadTextureFromImage(image);
        }
        else
        {
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageResize(ref copy, RungSize(image.Width, rung), RungSize(image.Height, rung));
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private Image? Image(string sprite)
    {
        if (_images.TryGetValue(sprite, out var cached)) return cached;
        Image? loaded = null;
        string? file = Find(sprite);
        if (file is null)
        {
            Log.Error($"Sprite '{sprite}' was not found in the resources folder; drawing a plain rectangle.");
        }
        else
        {
            var image = Raylib.LoadImage(file);
            if (Raylib.IsImageValid(image)) loaded = image;
            else Log.Error($"Sprite '{sprite}' could not be read; drawing a plain rectangle.");
        }
        _images.Add(sprite, loaded);
        return loaded;
    }

    private string? Find(string sprite)
    {
        try
        {
            foreach (var ext in Extensions)
            {
                string path = _assets.PathOf("resources/" + sprite + ext);
                if (File.Exists(path)) return path;
            }
        }
        catch (DirectoryNotFoundException)
        {
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var i in _images.Values)
            if (i is { } image) Raylib.UnloadImage(image);
        _images.Clear();
    }
}
