using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// A camera's matrices on rlgl's stacks, as raylib's own 3D mode loads them but with the caller's projection: the
/// scene's view and the shadow map's light both draw between <see cref="Push"/> and <see cref="Pop"/>.
/// </summary>
internal static class RlglCamera
{
    /// <summary>Saves the projection, loads <paramref name="projection"/> and <paramref name="view"/>, and turns the depth test on.</summary>
    public static void Push(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Draws what is batched, then puts back the projection <see cref="Push"/> saved and an identity model-view.</summary>
    public static void Pop()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
