using System.Numerics;
using Engine.Effects;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Draws every live particle of the active effects as a soft round billboard facing the camera, in the
/// 3D pass after the meshes, depth-tested without depth writes so particles never hide each other.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D _dot;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int ParticlesDrawn { get; private set; }

    /// <summary>Draws the particles seen from a camera turned by <paramref name="viewRotation"/> (engine space); call inside the 3D pass.</summary>
    public void Draw(EffectSystem? effects, Quaternion viewRotation)
    {
        ParticlesDrawn = 0;
        if (effects is null || effects.EffectCount == 0) return;
        Vector3 right = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitX, viewRotation));
        Vector3 up = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitY, viewRotation));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < effects.EffectCount; e++)
        {
            var effect = effects.GetEffect(e);
            if (effect is null) continue;
            foreach (ref readonly var p in effect.Particles)
            {
                if (p.Size <= 0f || p.Color.a <= 0f) continue;
                Rlgl.CheckRenderBatchLimit(4);
                var c = RaylibSpace.Color(p.Color);
                Vector3 centre = RaylibSpace.Point(p.Position);
                Vector3 r = right * (p.Size * 0.5f), u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0f, 0f);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                ParticlesDrawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
