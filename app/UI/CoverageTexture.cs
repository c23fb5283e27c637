using Convoy.App.Rendering;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// A one-byte-per-pixel texture that samples as white with the byte as its alpha: what a font atlas is, at half the
/// memory of raylib's grey-and-alpha atlas (whose grey is always white). raylib has no such format, so the texture
/// is loaded as greyscale and its channels are rearranged with the GL 3.3 texture swizzle, set through <see cref="SystemGl"/>. Where its functions cannot be found,
/// <see cref="Available"/> is false and callers keep the two-channel atlas.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<int, int, int*, void> s_texParameteriv;

    static CoverageTexture()
    {
        Span<nint> entries = stackalloc nint[2];
        if (!SystemGl.TryResolve(["glBindTexture", "glTexParameteriv"], entries, "font atlases keep two channels")) return;
        s_bindTexture = (delegate* unmanaged<int, uint, void>)entries[0];
        s_texParameteriv = (delegate* unmanaged<int, int, int*, void>)entries[1];
    }

    /// <summary>Whether <see cref="Load"/> can be used on this system.</summary>
    public static bool Available => s_bindTexture != null;

    /// <summary>
    /// Uploads <paramref name="width"/> × <paramref name="height"/> coverage bytes from <paramref name="pixels"/>; the
    /// texture is unloaded as any other. Needs the window's GL context on this thread and <see cref="Available"/>.
    /// </summary>
    public static Texture2D Load(byte* pixels, int width, int height)
    {
        uint id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedGrayscale, 1);
        if (id != 0)
        {
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            s_bindTexture(GlTexture2D, id);
            s_texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            s_bindTexture(GlTexture2D, 0);
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }
}
