using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Draws the active mesh renderers through a view with the lit shader: opaque meshes first, then
/// transparent ones back to front without depth writes, then particles as billboards, then the frame's debug lines. Works from
/// preallocated buffers, so a steady scene draws without allocating.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly ParticleRenderer _particles = new();
    private readonly TransparentOrder _order = new();
    private Transparent[] _transparent = new Transparent[64];

    public SceneRenderer(AssetLocator assets)
    {
        _shader = new LitShader();
        _meshes = new MeshLibrary(_shader.Shader, assets);
    }

    public int DrawCalls { get; private set; }

    public int ParticlesDrawn => _particles.ParticlesDrawn;

    public void Draw(RenderWorld world, EffectSystem? effects, in ViewPose view, int width, int height, DebugLines? lines)
    {
        DrawCalls = 0;
        Raylib.ClearBackground(RaylibSpace.Color(view.ClearColor));
        Begin3D(view, width, height);

        var light = world.MainLight;
        Vector3 lightDirection = light is null ? FallbackLightDirection : Vector3.Normalize(light.Transform.Forward);
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : Rgb(light.color) * light.intensity;
        var ambient = light is null ? new Vector3(0.4f, 0.42f, 0.48f) : Rgb(light.ambientColor);
        var fog = light is null ? new Vector2(60f, 220f) : new Vector2(light.fogStart, light.fogEnd);
        _shader.SetFrame(RaylibSpace.Direction(lightDirection), lightColor, ambient, RaylibSpace.Point(view.Position), Rgb(view.ClearColor), fog);

        var renderers = world.MeshRenderers;
        int transparent = 0;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.color.a <= 0f) continue;
            if (r.color.a < 1f)
            {
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                var centre = Vector3.Transform(r.center, r.Transform.LocalToWorld);
                _transparent[transparent++] = new Transparent(r, Vector3.Dot(centre - view.Position, forward));
                continue;
            }
            DrawRenderer(r);
        }

        if (transparent > 0)
        {
            Array.Sort(_transparent, 0, transparent, _order);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent; i++) DrawRenderer(_transparent[i].Renderer);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, transparent);
        }

        _particles.Draw(effects, view.Rotation);

        if (lines is not null)
        {
            foreach (ref readonly var line in lines.Lines)
                Raylib.DrawLine3D(RaylibSpace.Point(line.From), RaylibSpace.Point(line.To), RaylibSpace.Color(line.Color));
        }

        End3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        _shader.SetEmission(r.emission);
        var tint = RaylibSpace.Color(r.color);
        Matrix4x4 world = r.LocalToWorld;
        switch (r.mesh)
        {
            case MeshKind.Model:
                DrawModel(r, tint, world);
                break;
            case MeshKind.Capsule:
                DrawCapsule(r, tint);
                break;
            default:
                DrawPrimitive(r.mesh, MeshLibrary.PrimitiveOffset(r.mesh) * world, tint);
                break;
        }
    }

    private unsafe void DrawPrimitive(MeshKind kind, in Matrix4x4 world, Color tint)
    {
        _meshes.Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(_meshes.Primitive(kind), _meshes.Material, RaylibSpace.Model(world));
        DrawCalls++;
    }

    // Caps stay round: the body is the height left after two caps of half the width.
    private void DrawCapsule(MeshRenderer r, Color tint)
    {
        Vector3 s = r.size;
        float radius = MathF.Max(s.X, s.Z) * 0.5f;
        float body = MathF.Max(s.Y - 2f * radius, 0f);
        Matrix4x4 objectToWorld = Matrix4x4.CreateTranslation(r.center) * r.Transform.LocalToWorld;
        if (body > 0f)
            DrawPrimitive(MeshKind.Cylinder, MeshLibrary.PrimitiveOffset(MeshKind.Cylinder) * Matrix4x4.CreateScale(s.X, body, s.Z) * objectToWorld, tint);
        var cap = Matrix4x4.CreateScale(s.X, 2f * radius, s.Z);
        DrawPrimitive(MeshKind.Capsule, cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * objectToWorld, tint);
        DrawPrimitive(MeshKind.Capsule, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * objectToWorld, tint);
    }

    private void DrawModel(MeshRenderer r, Color tint, in Matrix4x4 world)
    {
        var loaded = _meshes.Model(r.model);
        if (loaded is null) return;
        var model = loaded.Model;
        var matrix = Raymath.MatrixMultiply(model.Transform, RaylibSpace.Model(world));
        unsafe
        {
            for (int m = 0; m < model.MeshCount; m++)
            {
                Raylib.DrawMesh(model.Meshes[m], loaded.TintedMaterial(m, tint), matrix);
                DrawCalls++;
            }
        }
    }

    // Mirrors raylib's own 3D mode, with the camera's near and far planes instead of fixed ones.
    private static void Begin3D(in ViewPose view, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = width / (double)Math.Max(height, 1);
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(view.FieldOfView * Rotations.Deg2Rad, aspect, view.Near, view.Far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.View(view.Position, view.Rotation));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static Vector3 Rgb(Color4 c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        _particles.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    private readonly record struct Transparent(MeshRenderer Renderer, float Depth);

    // Farthest first.
    private sealed class TransparentOrder : IComparer<Transparent>
    {
        public int Compare(Transparent a, Transparent b) => b.Depth.CompareTo(a.Depth);
    }
}
