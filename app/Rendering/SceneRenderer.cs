using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Convoy.App.Rendering.Batching;
using Convoy.App.Rendering.Shadows;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Draws the active mesh renderers through a view with the lit shader: opaque primitives as merged meshes (see
/// <see cref="SceneBatches"/>), skipping those wholly outside the view, and model files one mesh at a time; then
/// transparent renderers back to front without depth writes, in one streamed mesh; then particles as billboards,
/// then the frame's debug lines. One walk over the merged groups finds each mesh's matrix and bounds once, and both
/// the shadow map (see <see cref="ShadowMap"/>) and the colour pass draw from what it found. Works from preallocated
/// buffers, so a steady scene draws without allocating.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// In engine space, like a light's Transform.Forward; Draw mirrors whichever it uses when
    /// passing it to the shader.
    /// </summary>
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly ParticleRenderer _particles = new();
    // Bound once: sorting with a comparer object makes a delegate on every call.
    private static readonly Comparison<Transparent> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly SceneBatches _batches = new();
    private readonly SeparateMeshes _separate = new();
    private RenderQuality _quality;
    private ShadowMap? _shadowMap;
    private EdgeFilter? _edgeFilter;
    private readonly TransparentBatch _transparentBatch = new();
    private Transparent[] _transparent = new Transparent[64];
    private MeshDraw[] _draws = new MeshDraw[256];
    private int _frame;

    public SceneRenderer(AssetLocator assets)
    {
        // The shader comes first because the mesh library copies it into its materials. The
        // particle renderer's field initialiser has already loaded a texture by now, so the window
        // must be open before construction.
        _shader = new LitShader();
        _meshes = new MeshLibrary(_shader.Shader, assets);
    }

    /// <summary>
    /// Counts the last Draw's meshes, shadow pass included; particles and debug lines are left out.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Whether opaque primitives are merged by the object they move with (the default) or each drawn on its own (a
    /// reference to compare with; without merged meshes there are no shadows).
    /// </summary>
    public bool MergeMeshes { get; set; } = true;

    public int ParticlesDrawn => _particles.ParticlesDrawn;

    /// <summary>Shadows and their softness, and at High the edge filter's anti-aliasing; Off by default. Applies at the next frame.</summary>
    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            if (value == _quality) return;
            _quality = value;
            _shadowMap?.Dispose();
            _shadowMap = null;
            _edgeFilter?.Dispose();
            _edgeFilter = null;
            // The variant that tests this quality's shadows, and only that one compiled.
            _shader.Dispose();
            _shader = new LitShader(ShadowTaps(value));
            _meshes.Material.Shader = _shader.Shader;
        }
    }

    /// <summary>
    /// Whether the shadow map is kept while nothing that casts moves (the default), instead of drawn every frame (a
    /// reference to compare with).
    /// </summary>
    public bool KeepStillShadows { get; set; } = true;

    public void Draw(RenderWorld world, EffectSystem? effects, in ViewPose view, int width, int height, DebugLines? lines)
    {
        DrawCalls = 0;
        _frame++;
        var renderers = world.MeshRenderers;
        int transparent = 0;
        bool models = false;
        var band = Band.Empty;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        _batches.BeginFrame();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.color.a <= 0f) continue;
            if (r.color.a < 1f)
            {
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                var centre = Vector3.Transform(r.center, r.Transform.LocalToWorld);
                _transparent[transparent++] = new Transparent(r, Vector3.Dot(centre - view.Position, forward));
                band = band.With(centre.Y, r.size.Length() * 0.5f * MaxScale(r.Transform.LossyScale));
                continue;
            }
            if (r.mesh == MeshKind.Model) models = true;
            else if (MergeMeshes) _batches.Track(r);
        }
        _batches.EndFrame();
        _batches.Upload();

        float aspect = width / (float)Math.Max(height, 1);
        var frustum = ViewFrustum.Of(view, aspect);
        int draws = Walk(frustum, ref band);

        var light = world.MainLight;
        Vector3 lightDirection = light is null ? FallbackLightDirection : Vector3.Normalize(light.Transform.Forward);
        var shadows = ShadowsFor(_quality);
        if (shadows is not null)
        {
            // Model files are not in the walk: with any of them in view, the map keeps its whole square.
            var placement = ShadowPlacement.For(lightDirection, view, aspect, shadows.Resolution, band.Lowest, band.Highest, fit: !models && MergeMeshes);
            shadows.KeepWhenStill = KeepStillShadows;
            if (!shadows.Render(placement, _draws.AsSpan(0, draws))) shadows = null;
            DrawCalls += _shadowMap!.CastersDrawn;
        }

        var filter = _quality == RenderQuality.High ? (_edgeFilter ??= new EdgeFilter()) : null;
        if (filter is { IsValid: true }) filter.Begin(width, height);
        Raylib.ClearBackground(RaylibSpace.Color(view.ClearColor));
        Begin3D(view, width, height);
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : Rgb(light.color) * light.intensity;
        var ambient = light is null ? new Vector3(0.4f, 0.42f, 0.48f) : Rgb(light.ambientColor);
        var fog = light is null ? new Vector2(60f, 220f) : new Vector2(light.fogStart, light.fogEnd);
        _shader.SetFrame(RaylibSpace.Direction(lightDirection), lightColor, ambient, RaylibSpace.Point(view.Position), Rgb(view.ClearColor), fog);
        _shader.SetShadows(shadows);

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.color.a < 1f) continue;
            if (r.mesh == MeshKind.Model) DrawModel(r, RaylibSpace.Color(r.color), r.LocalToWorld);
            else if (!MergeMeshes) DrawCalls += _separate.Draw(r, _meshes.Material, _shader);
        }

        _shader.SetEmission(0f);
        SetAlbedo(Color.White);
        for (int i = 0; i < draws; i++)
        {
            if (!_draws[i].Seen) continue;
            _draws[i].Draw(_meshes.Material);
            DrawCalls++;
        }
        Array.Clear(_draws, 0, draws);

        if (transparent > 0)
        {
            _transparent.AsSpan(0, transparent).Sort(FarthestFirst);
            _transparentBatch.Clear();
            for (int i = 0; i < transparent; i++) _transparentBatch.Add(_transparent[i].Renderer);
            Array.Clear(_transparent, 0, transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawCalls += _transparentBatch.Draw(_meshes.Material);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        _particles.Draw(effects, view.Rotation);

        if (lines is not null)
        {
            foreach (ref readonly var line in lines.Lines)
                Raylib.DrawLine3D(RaylibSpace.Point(line.From), RaylibSpace.Point(line.To), RaylibSpace.Color(line.Color));
        }

        End3D();
        if (filter is { IsValid: true }) filter.End();
    }

    private static int ShadowTaps(RenderQuality quality) => quality switch { RenderQuality.High => 4, RenderQuality.Low => 2, _ => 0 };

    // Made when first needed at this quality.
    private ShadowMap? ShadowsFor(RenderQuality quality)
    {
        if (quality == RenderQuality.Off || !MergeMeshes) return null;
        _shadowMap ??= new ShadowMap(quality == RenderQuality.High ? 2048 : 1024);
        return _shadowMap.IsValid ? _shadowMap : null;
    }

    // Every shown merged mesh once: its matrix and bounds, whether the camera may see it, and the height band of
    // what it sees (the receivers the shadow map must cover). Each group's motion is noted for the shadow map.
    private int Walk(in ViewFrustum frustum, ref Band band)
    {
        int count = 0;
        var groups = _batches.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            Matrix4x4 rootToWorld = group.Root.LocalToWorld;
            group.Shadow.Observe(_frame, rootToWorld, group.Version);
            Matrix4x4 model = RaylibSpace.Model(rootToWorld);
            var meshes = group.Meshes;
            for (int i = 0; i < meshes.Count; i++)
            {
                var mesh = meshes[i];
                if (mesh.VisibleMembers == 0 || mesh.VertexCount == 0) continue;
                var (centre, radius) = ViewFrustum.SphereOf(mesh.BoundsMin, mesh.BoundsMax, rootToWorld);
                bool seen = frustum.MayContain(centre, radius);
                if (seen) band = band.With(centre.Y, HalfHeight(mesh, rootToWorld));
                if (count == _draws.Length) Array.Resize(ref _draws, count * 2);
                _draws[count++] = new MeshDraw(mesh, group, model, centre, radius, seen);
            }
        }
        return count;
    }

    // Half the world height of a mesh's local box (raylib-space bounds; y is the same in both spaces).
    private static float HalfHeight(MergedMesh mesh, in Matrix4x4 m)
    {
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        return half.X * MathF.Abs(m.M12) + half.Y * MathF.Abs(m.M22) + half.Z * MathF.Abs(m.M32);
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>The heights between which the frame's seen surfaces lie.</summary>
    private readonly record struct Band(float Lowest, float Highest)
    {
        public static readonly Band Empty = new(float.MaxValue, float.MinValue);

        public Band With(float centre, float half) => new(MathF.Min(Lowest, centre - half), MathF.Max(Highest, centre + half));
    }

    private void DrawModel(MeshRenderer r, Color tint, in Matrix4x4 world)
    {
        _shader.SetEmission(r.emission);
        var loaded = _meshes.Model(r.model);
        if (loaded is null) return;
        var model = loaded.Model;
        var matrix = Raymath.MatrixMultiply(model.Transform, RaylibSpace.Model(world));
        unsafe
        {
            for (int m = 0; m < model.MeshCount; m++)
            {
                Raylib.DrawMesh(model.Meshes[m], loaded.TintedMaterial(m, tint, _shader.Shader), matrix);
                DrawCalls++;
            }
        }
    }

    // Mirrors raylib's own 3D mode, with the camera's near and far planes instead of fixed ones.
    private static void Begin3D(in ViewPose view, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        double aspect = width / (double)Math.Max(height, 1);
        RlglCamera.Push(Raymath.MatrixPerspective(view.FieldOfView * Rotations.Deg2Rad, aspect, view.Near, view.Far), RaylibSpace.View(view.Position, view.Rotation));
    }

    private static void End3D()
    {
        RlglCamera.Pop();
        Rlgl.DisableDepthTest();
    }

    private unsafe void SetAlbedo(Color color) => _meshes.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    private static Vector3 Rgb(Color4 c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _edgeFilter?.Dispose();
        _batches.Dispose();
        _separate.Dispose();
        _transparentBatch.Dispose();
        _particles.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    private readonly record struct Transparent(MeshRenderer Renderer, float Depth);

}
