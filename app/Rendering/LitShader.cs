using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// The scene's lit material: one directional light with wrapped diffuse and a soft highlight, ambient light
/// tinted toward the sky from above, emission per draw and per vertex (merged meshes carry it in their second texture
/// coordinate), distance fog into the clear colour, and shadows from a <see cref="Shadows.ShadowMap"/> in the variants
/// that test one. Each quality compiles its own variant, so a view without shadows runs no shadow code and its driver
/// keeps none compiled. Uniform locations are looked up once at load.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        #if SHADOW_TAPS > 0
        uniform mat4 lightTex;
        uniform vec2 shadowParams;
        out vec3 fragShadow;
        #endif
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            fragEmission = vertexTexCoord2.x;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            #if SHADOW_TAPS > 0
            // The light's projection is orthographic, so its map coordinates vary linearly and are found per vertex,
            // already pushed off the surface along its normal (shadowParams.x, in world units) against self-shadowing.
            fragShadow = vec3(lightTex * vec4(fragPosition + fragNormal * shadowParams.x, 1.0));
            #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emission;
        out vec4 finalColor;

        #if SHADOW_TAPS > 0
        in vec3 fragShadow;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec2 shadowTexel;
        uniform vec2 shadowExtent;
        uniform vec2 shadowParams;

        #ifndef SHADOW_COMPARE
        // Depth tests of four texels against z: how many of them let the light through.
        float litOf(vec4 depths, float z) { return dot(step(vec4(z), depths), vec4(1.0)); }
        #endif

        // The share of the light reaching this point: 1 in full light, 0 in shadow, in between along the soft edges,
        // from a square of depth tests two texels wide at Low and four at High. A surface turned away from the light
        // gets none of it anyway and is not tested; beyond the map's extent nothing is in shadow.
        float lightReaching(vec3 n, vec3 toLight)
        {
            if (dot(n, toLight) < -0.25) return 1.0;
            vec3 uv = fragShadow;
            if (uv.x < 0.0 || uv.x > shadowExtent.x || uv.y < 0.0 || uv.y > shadowExtent.y || uv.z > 1.0) return 1.0;
            // shadowParams.y: the depth bias, more where the light grazes the surface.
            float z = uv.z - shadowParams.y * (1.0 + 2.0 * (1.0 - clamp(dot(n, toLight), 0.0, 1.0)));
        #if defined(SHADOW_COMPARE)
            // The texture unit tests the 2 x 2 texels around each point and blends the results bilinearly.
        #if SHADOW_TAPS == 2
            return texture(shadowMap, vec3(uv.xy, z));
        #else
            return (texture(shadowMap, vec3(uv.xy + vec2(-1.0, -1.0) * shadowTexel, z))
                + texture(shadowMap, vec3(uv.xy + vec2(1.0, -1.0) * shadowTexel, z))
                + texture(shadowMap, vec3(uv.xy + vec2(-1.0, 1.0) * shadowTexel, z))
                + texture(shadowMap, vec3(uv.xy + vec2(1.0, 1.0) * shadowTexel, z))) * 0.25;
        #endif
        #elif defined(GL_ARB_texture_gather)
            // Four texels a fetch: the 2 x 2 around the point, or four such squares side by side.
        #if SHADOW_TAPS == 2
            return litOf(textureGather(shadowMap, uv.xy), z) * 0.25;
        #else
            return (litOf(textureGather(shadowMap, uv.xy + vec2(-1.0, -1.0) * shadowTexel), z)
                + litOf(textureGather(shadowMap, uv.xy + vec2(1.0, -1.0) * shadowTexel), z)
                + litOf(textureGather(shadowMap, uv.xy + vec2(-1.0, 1.0) * shadowTexel), z)
                + litOf(textureGather(shadowMap, uv.xy + vec2(1.0, 1.0) * shadowTexel), z)) * 0.0625;
        #endif
        #else
            float spacing = 3.0 / float(SHADOW_TAPS);
            float first = -1.5 + spacing * 0.5;
            float lit = 0.0;
            for (int x = 0; x < SHADOW_TAPS; x++)
                for (int y = 0; y < SHADOW_TAPS; y++)
                    lit += step(z, texture(shadowMap, uv.xy + vec2(first + float(x) * spacing, first + float(y) * spacing) * shadowTexel).r);
            return lit / float(SHADOW_TAPS * SHADOW_TAPS);
        #endif
        }
        #else
        float lightReaching(vec3 n, vec3 toLight) { return 1.0; }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            float wrap = clamp((dot(n, toLight) + 0.25) / 1.25, 0.0, 1.0);
            float shadow = lightReaching(n, toLight);
            wrap *= mix(0.2, 1.0, shadow);
            vec3 toView = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toView)), 0.0), 32.0) * 0.25;
            float sky = 0.75 + 0.25 * n.y;
            vec3 lit = base.rgb * (ambientColor * sky + lightColor * wrap) + lightColor * highlight * step(0.0, dot(n, toLight)) * shadow;
            vec3 color = mix(lit, base.rgb, clamp(emission + fragEmission, 0.0, 1.0));
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _emission;
    private readonly int _shadowMap;
    private readonly int _lightTex;
    private readonly int _shadowTexel;
    private readonly int _shadowExtent;
    private readonly int _shadowParams;

    /// <param name="shadowTaps">The side of the square of depth tests: 0 (no shadow code), 2 (four tests) or 4 (sixteen).</param>
    public LitShader(int shadowTaps = 0)
    {
        if (shadowTaps is not (0 or 2 or 4)) throw new ArgumentOutOfRangeException(nameof(shadowTaps), shadowTaps, "0, 2 or 4");
        ShadowTaps = shadowTaps;
        string compare = shadowTaps > 0 && Shadows.DepthCompare.IsAvailable ? "#define SHADOW_COMPARE\n" : "";
        string header = FormattableString.Invariant($"#version 330\n#extension GL_ARB_texture_gather : enable\n#define SHADOW_TAPS {shadowTaps}\n{compare}");
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this GPU driver; see the log above.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _lightTex = Raylib.GetShaderLocation(Shader, "lightTex");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _shadowExtent = Raylib.GetShaderLocation(Shader, "shadowExtent");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        SetShadows(null);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
    }

    public Shader Shader { get; }

    public int ShadowTaps { get; }

    /// <summary>Sets the per-frame lighting; directions and positions are in raylib space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    // The shadow map is bound to a slot no material map uses, so drawing meshes leaves it in place.
    private const int ShadowSlot = 10;

    /// <summary>
    /// Shadows for the frame from <paramref name="map"/>; none leaves everything lit. Binds the map's depth texture, so
    /// call it after the shadow pass and before the lit draws. A variant without shadow code ignores it.
    /// </summary>
    public void SetShadows(Shadows.ShadowMap? map)
    {
        if (ShadowTaps == 0) return;
        if (map is null)
        {
            // An extent below zero puts every point outside the map.
            Raylib.SetShaderValue(Shader, _shadowExtent, new Vector2(-1f), ShaderUniformDataType.Vec2);
            return;
        }
        Raylib.SetShaderValueMatrix(Shader, _lightTex, map.WorldToTexture());
        Raylib.SetShaderValue(Shader, _shadowTexel, new Vector2(1f / map.TextureWidth, 1f / map.TextureHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _shadowExtent, map.TextureExtent, ShaderUniformDataType.Vec2);
        float texel = map.Placement.Texel;
        Raylib.SetShaderValue(Shader, _shadowParams, new Vector2(texel * 1.5f, texel / map.Placement.Depth), ShaderUniformDataType.Vec2);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        int slot = ShadowSlot;
        unsafe { Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1); }
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetEmission(float emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
