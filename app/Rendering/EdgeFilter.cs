using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Anti-aliasing as a pass over the finished 3D picture instead of multisampling: the scene is drawn into a texture of
/// the window's size, then copied to the window through a filter that finds edges by the contrast of each pixel's
/// neighbours and blends along them (fast approximate anti-aliasing). A software renderer pays for multisampling on
/// every pixel of every draw; this costs one pass, and it needs nothing from the window, so it starts and stops at once.
/// The UI is drawn after it, so text stays sharp.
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

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        IsValid = Raylib.IsShaderValid(_shader);
        if (!IsValid) Engine.Log.Warning("The edge filter did not compile on this GPU driver; the picture is drawn without anti-aliasing.");
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False where the driver could not compile the filter (said once in the log); then nothing is filtered.</summary>
    public bool IsValid { get; }

    /// <summary>Starts drawing the 3D picture into the filter's texture (made, or remade, at the window's size).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the picture and draws it to the window, filtered; the window's own 2D drawing follows.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        int width = _target.Texture.Width, height = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Every pixel is replaced, so blending would only read the window back for nothing.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first; the window's 2D space is in screen units, which high-DPI scales.
        var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), screen, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_shader);
    }
}
