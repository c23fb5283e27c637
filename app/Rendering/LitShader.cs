/*
 * Compiles the GLSL program that scene meshes are drawn with and writes its uniforms. The
 * constructor needs an open window, because raylib compiles on the current OpenGL context; it
 * looks up the locations and starts with shadows off. In a frame, SetFrame and SetShadows come
 * before the lit draws, and SetEmission before the draws whose glow it changes. Uniforms stay in
 * the program until written again, so a value set for one draw also applies to the next.
 */
using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// The scene's lit material: one directional light with wrapped diffuse and a soft highlight, ambient light
/// tinted toward the sky from above, emission per draw and per vertex (merged meshes carry it in their second texture
/// coordinate), and distance fog into the clear colour. Uniform
/// locations are looked up once at load.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib binds mesh data to these input names, so renaming one cuts it off. The normal is
    /// transformed with w 0 to keep translation out of it, then renormalised because the matrix may
    /// scale it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            fragEmission = vertexTexCoord2.x;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Wrapped diffuse is (dot + 0.25) / 1.25: 1 facing the light, 0.2 edge-on, and 0 at dot -0.25,
    /// where lightReaching stops testing. Full shadow keeps a fifth of the diffuse but removes the
    /// highlight. Emission blends toward the unlit base colour, and fog comes last, so glowing
    /// surfaces fade too. With shadowTaps 2 the samples sit at -0.75 and 0.75 texels on each axis;
    /// points outside the map count as lit.
    /// </summary>
    private const string FragmentSource = """
        #version 330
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
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec3 shadowParams;
        uniform int shadowTaps;
        out vec4 finalColor;

        // The share of the light reaching this point: 1 in full light, 0 in shadow, in between along the soft edges.
        // shadowTaps is the side of a square of depth tests spread over three texels (2: four tests, 4: sixteen);
        // 0 means no shadows. A surface turned away from the light gets none of it anyway and is not tested.
        float lightReaching(vec3 n, vec3 toLight)
        {
            if (shadowTaps <= 0 || dot(n, toLight) < -0.25) return 1.0;
            // shadowParams: one texel in the map's coordinates, the normal offset in world units, the depth bias.
            float shadowTexel = shadowParams.x;
            vec4 p = lightVP * vec4(fragPosition + n * shadowParams.y, 1.0);
            vec3 uv = p.xyz / p.w * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0 || uv.z > 1.0) return 1.0;
            float bias = shadowParams.z * (1.0 + 2.0 * (1.0 - clamp(dot(n, toLight), 0.0, 1.0)));
            float spacing = 3.0 / float(shadowTaps);
            float first = -1.5 + spacing * 0.5;
            float lit = 0.0;
            for (int x = 0; x < shadowTaps; x++)
                for (int y = 0; y < shadowTaps; y++)
                    lit += step(uv.z - bias, texture(shadowMap, uv.xy + vec2(first + float(x) * spacing, first + float(y) * spacing) * shadowTexel).r);
            return lit / float(shadowTaps * shadowTaps);
        }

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

    /// <summary>
    /// A name missing from the linked program gives location -1, and OpenGL ignores writes there,
    /// so a misspelt uniform shows as wrong lighting and not as an error.
    /// </summary>
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _emission;
    private readonly int _shadowMap;
    private readonly int _lightVP;
    private readonly int _shadowParams;
    private readonly int _shadowTaps;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this GPU driver; see the log above.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        _shadowTaps = Raylib.GetShaderLocation(Shader, "shadowTaps");
        // Writes through _shadowTaps, so it has to follow the lookups above.
        SetShadows(null, 0);
        unsafe
        {
            // Shader is a struct returned by value, but Locs is a pointer, so these writes reach
            // the array its copies share. DrawMesh reads both entries to upload each mesh's
            // matrices.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
    }

    public Shader Shader { get; }

    /// <summary>Sets the per-frame lighting; directions and positions are in raylib space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        // The shader negates this vector without normalising it, so it must have length 1 and
        // point the way the light travels.
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        // X is where fog starts and Y where it is complete: with 60 and 220, a point 140 away is
        // half fogged. Fog is off unless Y is above X.
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    // The shadow map is bound to a slot no material map uses, so drawing meshes leaves it in place.
    private const int ShadowSlot = 10;

    /// <summary>
    /// Shadows for the frame from <paramref name="map"/>, softened by a square of <paramref name="taps"/> × <paramref name="taps"/>
    /// depth tests; none turns them off. Binds the map's depth texture, so call it after the shadow pass and before the lit draws.
    /// </summary>
    public void SetShadows(ShadowMap? map, int taps)
    {
        // With 0 taps lightReaching returns 1 before reading the other shadow uniforms, so those
        // may keep old values when there is no map.
        int t = map is null ? 0 : taps;
        Raylib.SetShaderValue(Shader, _shadowTaps, t, ShaderUniformDataType.Int);
        if (map is null) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, map.LightViewProjection);
        // World width of one shadow texel: with HalfWidth 40 and Size 2048, 80 / 2048 or about
        // 0.039. The lookup point moves 1.5 texels along the normal, and texel / Depth is the base
        // bias, which the shader raises up to threefold at grazing angles; both keep a surface
        // from shadowing itself.
        float texel = 2f * map.HalfWidth / map.Size;
        Raylib.SetShaderValue(Shader, _shadowParams, new Vector3(1f / map.Size, texel * 1.5f, texel / map.Depth), ShaderUniformDataType.Vec3);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        // The sampler uniform takes the slot number, not the texture id; a constant has no address
        // to pass, hence the local.
        int slot = ShadowSlot;
        unsafe { Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1); }
        // Later texture binds go to the active slot; left at 10, they would replace the shadow
        // map.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The shader adds this to the vertex emission and clamps the sum: 0.3 here and 0.5 there give
    /// 0.8.
    /// </summary>
    public void SetEmission(float emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);

    /// <summary>
    /// Materials hold copies of Shader with the same program id, so nothing may be drawn with them
    /// after this.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
