namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// Hardware depth comparison for the shadow map: the texture compares each texel with the reference depth itself and
/// filters the four results bilinearly, so one fetch gives a smooth 2 x 2 test. raylib does not expose the texture
/// parameters this needs, so they are set through the system GL library's own entry points (present since GL 1.1 on
/// every desktop platform). Where that library or an entry point is missing, the shaders keep their own depth tests
/// (said once in the log). Call only on the thread that owns the window's GL context.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int WrapS = 0x2802, WrapT = 0x2803, ClampToBorder = 0x812D, BorderColor = 0x1004;
    private const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
    private const int Depth16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;

    private static bool _resolved, _off;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, float*, void> _texParameterfv;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;

    /// <summary>Whether depth textures can be switched to hardware comparison here; found once, on first use.</summary>
    public static bool IsAvailable
    {
        get
        {
            if (_off) return false;
            if (!_resolved) Resolve();
            return _bindTexture != null;
        }
    }

    /// <summary>Leaves the depth tests to the shaders from now on (the reference to compare with); before any map is made.</summary>
    public static void TurnOff() => _off = true;

    /// <summary>
    /// Gives the depth texture <paramref name="id"/> 16-bit storage of <paramref name="width"/> x
    /// <paramref name="height"/>, compared against the reference depth with bilinear filtering, and lit (depth 1)
    /// beyond its edges. Only where <see cref="IsAvailable"/>; call before it is attached to a framebuffer.
    /// </summary>
    public static void Apply(uint id, int width, int height)
    {
        if (!IsAvailable) throw new InvalidOperationException("Hardware depth comparison is not available here.");
        _bindTexture(Texture2D, id);
        // Half the memory of the driver's own choice; the map's depth range and bias leave 16 bits ample.
        _texImage2D(Texture2D, 0, Depth16, width, height, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessOrEqual);
        _texParameteri(Texture2D, MinFilter, Linear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, WrapS, ClampToBorder);
        _texParameteri(Texture2D, WrapT, ClampToBorder);
        float* far = stackalloc float[] { 1f, 1f, 1f, 1f };
        _texParameterfv(Texture2D, BorderColor, far);
        _bindTexture(Texture2D, 0);
    }

    private static void Resolve()
    {
        _resolved = true;
        Span<nint> entries = stackalloc nint[4];
        if (!SystemGl.TryResolve(["glBindTexture", "glTexParameteri", "glTexParameterfv", "glTexImage2D"], entries,
                "shadows use the shader's own depth tests")) return;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)entries[1];
        _texParameterfv = (delegate* unmanaged<int, int, float*, void>)entries[2];
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)entries[3];
        _bindTexture = (delegate* unmanaged<int, uint, void>)entries[0];
    }
}
