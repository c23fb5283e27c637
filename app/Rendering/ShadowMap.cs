using System.Numerics;
using Engine;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// The directional light's depth from above, rendered each frame over the part of the view where shadows show
/// (from the camera out to <see cref="Distance"/>), for the lit shader to test against. The covered square is
/// snapped to whole texels in the light's space, so shadow edges do not crawl when the camera moves a little.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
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

    /// <summary>How far from the camera shadows are drawn, in world units: the truck to the formation's last row.</summary>
    public const float Distance = 75f;

    private RenderTexture2D _target;
    private Material _material;

    public ShadowMap(int size)
    {
        Size = size;
        DepthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _target.Texture.Width = size;
        _target.Texture.Height = size;
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) Log.Warning("The shadow map's framebuffer is not supported by this GPU driver; shadows are off.");
        IsValid = complete && Raylib.IsShaderValid(DepthShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = DepthShader;
    }

    public int Size { get; }

    public bool IsValid { get; }

    public Shader DepthShader { get; }

    public Material Material => _material;

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>The light's view and projection of this frame, raylib convention (for <c>lightVP</c> in the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The light's position and turn (engine space) and the half width of its square, for culling casters.</summary>
    public Vector3 LightPosition { get; private set; }

    public Quaternion LightRotation { get; private set; }

    public float HalfWidth { get; private set; }

    public float Depth { get; private set; }

    /// <summary>Starts drawing depth from a light shining along <paramref name="lightDirection"/> over the view's near part.</summary>
    public void Begin(Vector3 lightDirection, in ViewPose view)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        float radius = Distance * 0.5f;
        var centre = view.Position + forward * radius;
        var rotation = Rotations.LookRotation(lightDirection);
        // Whole texels in the light's plane: the centre moves in steps of one texel.
        float texel = 2f * radius / Size;
        var local = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);
        float depth = radius * 4f;
        var eye = centre - lightDirection * depth * 0.5f;
        LightPosition = eye;
        LightRotation = rotation;
        HalfWidth = radius;
        Depth = depth;

        var view3 = RaylibSpace.View(eye, rotation);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.01, depth);
        LightViewProjection = Raymath.MatrixMultiply(view3, projection);

        Raylib.BeginTextureMode(_target);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view3);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Whether a sphere (engine space) may cast into the map: inside the light's square, at any depth before its far end.</summary>
    public bool MayCast(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - LightPosition, Quaternion.Inverse(LightRotation));
        return MathF.Abs(p.X) <= HalfWidth + radius && MathF.Abs(p.Y) <= HalfWidth + radius && p.Z + radius >= 0f && p.Z - radius <= Depth;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Raylib.UnloadShader(DepthShader);
        Raylib.MemFree(_material.Maps);
    }
}
