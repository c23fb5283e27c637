using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// The directional light's depth over the part of the view where shadows show (see <see cref="ShadowPlacement"/>),
/// for the lit shader to test against. The casters go in as coarser outlines in one draw (see <see cref="CasterBatch"/>),
/// and only when the map would come out different: when the placement changed, or a caster moved, changed, appeared
/// or went away since it was drawn (see <see cref="CasterState"/>); otherwise the frame reads the map as it is.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The layer grows in steps, so a view that widens a little does not make a new one every frame.
    private const int GrowthStep = 64;

    private readonly Shader _depthShader;
    private readonly CasterBatch _casters = new();
    private Material _material;
    private DepthLayer? _layer;
    private ShadowPlacement? _drawnPlacement;
    private int _drawnCasters;

    public ShadowMap(int resolution)
    {
        Resolution = resolution;
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _depthShader;
        IsValid = Raylib.IsShaderValid(_depthShader);
    }

    /// <summary>Texels across the whole square; the map's sharpness.</summary>
    public int Resolution { get; }

    /// <summary>False once the driver has shown it cannot draw depth into a texture (said once in the log).</summary>
    public bool IsValid { get; private set; }

    /// <summary>False draws the map afresh every frame (the reference a kept map is compared with).</summary>
    public bool KeepWhenStill { get; set; } = true;

    /// <summary>The placement the map was drawn for.</summary>
    public ShadowPlacement Placement => _drawnPlacement ?? default;

    public uint DepthTexture => _layer?.DepthTexture ?? 0;

    public int TextureWidth => _layer?.Width ?? 0;

    public int TextureHeight => _layer?.Height ?? 0;

    /// <summary>Draws the shadow pass made this frame (see <see cref="CasterBatch"/>); 0 when the map was kept.</summary>
    public int CastersDrawn { get; private set; }

    /// <summary>
    /// Brings the map up to date for <paramref name="placement"/> with the casters among <paramref name="draws"/>
    /// (their groups observed this frame); false when there is no map to read (nothing to draw into, or the driver cannot).
    /// </summary>
    public bool Render(in ShadowPlacement placement, ReadOnlySpan<MeshDraw> draws)
    {
        CastersDrawn = 0;
        if (!IsValid || placement.IsEmpty || !EnsureLayer(placement.Width, placement.Height)) return false;

        bool stale = !KeepWhenStill || _drawnPlacement != placement;
        int casters = 0;
        foreach (ref readonly var d in draws)
        {
            if (!IsCaster(d, placement)) continue;
            casters++;
            stale |= d.Group.Shadow.StillFrames == 0;
        }
        // A caster that went away leaves the count short; one that came is new, so not still.
        stale |= casters != _drawnCasters;
        if (!stale) return true;

        Begin(_layer!, placement);
        _casters.Begin();
        foreach (ref readonly var d in draws)
        {
            if (IsCaster(d, placement)) _casters.Add(d.Group, d.Model);
        }
        CastersDrawn = _casters.Draw(_material);
        End();
        _drawnPlacement = placement;
        _drawnCasters = casters;
        return true;
    }

    private static bool IsCaster(in MeshDraw d, in ShadowPlacement placement) => d.CastsShadow && placement.MayCast(d.Centre, d.Radius);

    // A layer as large as the widest rectangle asked for so far, never beyond the whole square.
    private bool EnsureLayer(int width, int height)
    {
        if (_layer is not null && _layer.Width >= width && _layer.Height >= height) return true;
        int w = Math.Min(Round(Math.Max(width, _layer?.Width ?? 0)), Resolution);
        int h = Math.Min(Round(Math.Max(height, _layer?.Height ?? 0)), Resolution);
        ReleaseLayer();
        _layer = new DepthLayer(w, h);
        if (_layer.IsComplete) return true;
        Engine.Log.Warning("The shadow map's framebuffer is not supported by this GPU driver; shadows are off.");
        ReleaseLayer();
        IsValid = false;
        return false;
    }

    private static int Round(int texels) => (texels + GrowthStep - 1) / GrowthStep * GrowthStep;

    private static void Begin(DepthLayer layer, in ShadowPlacement placement)
    {
        Raylib.BeginTextureMode(layer.Target);
        Rlgl.Viewport(0, 0, placement.Width, placement.Height);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        RlglCamera.Push(placement.Projection, placement.View);
    }

    private static void End()
    {
        RlglCamera.Pop();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// From raylib's world space to the map's texture: x, y in texture coordinates (the drawn rectangle fills
    /// the lower left of the texture), z the depth stored there; for <c>lightTex</c> in the lit shader.
    /// </summary>
    public Matrix4x4 WorldToTexture()
    {
        float sx = 0.5f * Placement.Width / TextureWidth, sy = 0.5f * Placement.Height / TextureHeight;
        var toTexture = Raymath.MatrixMultiply(Raymath.MatrixScale(sx, sy, 0.5f), Raymath.MatrixTranslate(sx, sy, 0.5f));
        return Raymath.MatrixMultiply(Raymath.MatrixMultiply(Placement.View, Placement.Projection), toTexture);
    }

    /// <summary>The drawn rectangle's far corner in texture coordinates: beyond it the map says nothing.</summary>
    public Vector2 TextureExtent => new(Placement.Width / (float)TextureWidth, Placement.Height / (float)TextureHeight);

    private void ReleaseLayer()
    {
        _layer?.Dispose();
        _layer = null;
        _drawnPlacement = null;
        _drawnCasters = 0;
    }

    public void Dispose()
    {
        ReleaseLayer();
        _casters.Dispose();
        Raylib.UnloadShader(_depthShader);
        unsafe { Raylib.MemFree(_material.Maps); }
    }
}
