using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Anti-aliasing as a pass over the finished 3D picture instead of multisampling: the scene is drawn to the window as
/// at any quality, copied into a texture, and drawn back through a filter that finds edges by the contrast of each
/// pixel's corners and blends along them (fast approximate anti-aliasing). A software renderer pays for multisampling on
/// every pixel of every draw; this costs one copy and one pass, and it needs nothing from the window, so it starts and
/// stops at once. The copy has no depth buffer of its own: the window's serves the 3D picture. The UI is drawn after
/// it, so text stays sharp.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            // The pixel and its corners are whole texels: read them unfiltered, which costs a fraction of a blend.
            ivec2 at = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lnw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lm = luma(m);
            float lowest = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float highest = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas (sky, road, sand) are most of the picture: left as they are.
            if (highest - lowest < max(0.0312, highest * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // Along the edge: across the gradient of the four corners, as far as the contrast says, at most 8 pixels.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lf = luma(far);
            finalColor = vec4(lf < lowest || lf > highest ? near : far, 1.0);
        }
        """;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private readonly Shader _shader;
    private readonly int _texel;
    private uint _framebuffer;
    private Texture2D _copy;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        IsValid = Raylib.IsShaderValid(_shader);
        if (!IsValid) Engine.Log.Warning("The edge filter did not compile on this GPU driver; the picture is drawn without anti-aliasing.");
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False where the driver could not compile the filter or make its copy (said once in the log); then nothing is filtered.</summary>
    public bool IsValid { get; private set; }

    /// <summary>
    /// Readies the copy for a picture of <paramref name="width"/> x <paramref name="height"/> pixels, the window's
    /// framebuffer (made, or remade, at that size); the 3D picture is then drawn to the window as usual.
    /// </summary>
    public void Begin(int width, int height)
    {
        if (_copy.Width == width && _copy.Height == height) return;
        Release();
        _framebuffer = Rlgl.LoadFramebuffer();
        unsafe { _copy = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }; }
        Raylib.SetTextureFilter(_copy, TextureFilter.Bilinear);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, _copy.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return;
        Engine.Log.Warning("The edge filter's copy of the picture is not supported by this GPU driver; the picture is drawn without anti-aliasing.");
        Release();
        IsValid = false;
    }

    /// <summary>Copies the 3D picture drawn since <see cref="Begin"/> and draws it back filtered; the window's own 2D drawing follows.</summary>
    public void End()
    {
        if (_framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        int width = _copy.Width, height = _copy.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();

        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Every pixel is replaced, so blending would only read the window back for nothing.
        Rlgl.DisableColorBlend();
        // Textures are stored bottom row first; the window's 2D space is in screen units, which high-DPI scales.
        var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_copy, new Rectangle(0, 0, width, -height), screen, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    // raylib's own blit (nearest, from the bound read framebuffer to the bound draw one); Raylib-cs 7.0.2 declares it
    // without its nine parameters.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Release()
    {
        // Unloading a framebuffer frees only its depth attachment, and this one has none: the copy goes on its own.
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_copy.Id != 0) Rlgl.UnloadTexture(_copy.Id);
        _framebuffer = 0;
        _copy = default;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_shader);
    }
}
