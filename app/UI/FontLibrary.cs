using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// TrueType fonts rasterised at a fixed ladder of pixel sizes. Text is drawn from the smallest atlas at least
/// as large as it needs, so it stays crisp at every window size and scale while at most one atlas per rung is
/// ever loaded. A label without a font uses the bundled one; a font file that cannot be loaded is reported
/// once and replaced by it.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 256];
    private static readonly int[] Codepoints = BuildCodepoints();

    // Pixels of space around each glyph in the atlas, as raylib leaves them, so bilinear filtering never bleeds.
    private const int GlyphPadding = 4;

    private readonly AssetLocator _assets;
    private readonly Dictionary<(string, int), Font> _fonts = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public FontLibrary(AssetLocator assets) => _assets = assets;

    /// <summary>The font to draw <paramref name="font"/> (a path under the resources folder, or none for the bundled font) at <paramref name="pixelSize"/>.</summary>
    public Font Get(string? font, float pixelSize)
    {
        int size = Rung(pixelSize);
        // Keyed by the name as given, so a frame's look-ups build no path strings.
        string name = string.IsNullOrEmpty(font) || _missing.Contains(font) ? "" : font;
        if (_fonts.TryGetValue((name, size), out var cached)) return cached;
        string path = name.Length == 0 ? DefaultFont : "resources/" + name;
        var loaded = Load(path, size);
        if (loaded is null && path != DefaultFont)
        {
            _missing.Add(font!);
            return Get(null, pixelSize);
        }
        // Without the bundled font, raylib's built-in one stands in (reported once per size).
        var result = loaded ?? Raylib.GetFontDefault();
        _fonts.Add((name, size), result);
        return result;
    }

    internal static int Rung(float pixelSize)
    {
        foreach (int s in Sizes)
            if (s >= pixelSize) return s;
        return Sizes[^1];
    }

    private Font? Load(string relative, int size)
    {
        string full;
        try
        {
            full = _assets.PathOf(relative);
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"Font '{relative}' cannot be found: {e.Message}");
            return null;
        }
        if (!File.Exists(full))
        {
            Log.Error($"Font file '{relative}' was not found in the assets folder; using the bundled font.");
            return null;
        }
        Font? font;
        try
        {
            font = Rasterise(full, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            font = null;
        }
        if (font is null)
        {
            Log.Error($"Font file '{relative}' could not be read; using the bundled font.");
            return null;
        }
        // No mip levels: text is drawn from the rung at least its size, so it is never shrunk by more than a rung's
        // step, which bilinear filtering handles; mip levels would cost a third more atlas memory for nothing.
        Raylib.SetTextureFilter(font.Value.Texture, TextureFilter.Bilinear);
        return font;
    }

    // What raylib's own font loading does, except that the atlas is kept as one byte of coverage per pixel where the
    // system allows, and no glyph keeps an image of its own: text is drawn from the atlas, and only image-side text
    // would use the glyphs' images.
    // The file is read outside the managed heap, where each rung's copy would linger until a full collection.
    private static unsafe Font? Rasterise(string path, int size)
    {
        GlyphInfo* glyphs;
        using (var handle = File.OpenHandle(path))
        {
            int length = (int)Math.Min(RandomAccess.GetLength(handle), int.MaxValue);
            byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
            try
            {
                int read = 0;
                for (int n; read < length && (n = RandomAccess.Read(handle, new Span<byte>(data + read, length - read), read)) > 0;) read += n;
                fixed (int* codepoints = Codepoints)
                    glyphs = Raylib.LoadFontData(data, read, size, codepoints, Codepoints.Length, FontType.Default);
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Texture2D texture;
        if (CoverageTexture.Available)
        {
            // The atlas is grey-and-alpha with the grey always white: its alpha bytes are the coverage.
            byte* pixels = (byte*)atlas.Data;
            int count = atlas.Width * atlas.Height;
            for (int i = 0; i < count; i++) pixels[i] = pixels[2 * i + 1];
            texture = CoverageTexture.Load(pixels, atlas.Width, atlas.Height);
        }
        else texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    // Printable ASCII and Latin-1, plus the few typographic marks designers reach for (the minus sign of damage numbers and the fast-forward triangle among them).
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605, 0x2764]);
        return list.ToArray();
    }

    public void Dispose()
    {
        int builtIn = Raylib.GetFontDefault().Texture.Id is var id ? (int)id : 0;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
