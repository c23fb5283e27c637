using System.Numerics;
using Engine;

namespace Convoy.App.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+z forward, into the screen) meets raylib's
/// right-handed one (+z toward the viewer): z is mirrored. A matrix is conjugated by the mirror
/// (mirror · M · mirror), which keeps its determinant's sign, so winding and back-face culling stay
/// as authored. Matrices handed to raylib are also transposed: System.Numerics composes row vectors,
/// raylib column vectors.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine local-to-world matrix as a raylib model matrix, ready for <c>DrawMesh</c>.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => Matrix4x4.Transpose(Mirror(m));

    /// <summary>An engine matrix conjugated into raylib space, still in System.Numerics' row-vector order (for transforming vertices here).</summary>
    public static Matrix4x4 Conjugate(in Matrix4x4 m) => Mirror(m);

    /// <summary>The raylib view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(Mirror(world), out var view);
        return Matrix4x4.Transpose(view);
    }

    public static Raylib_cs.Color Color(Color4 c) => new(
        (byte)(Maths.Clamp01(c.r) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.b) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.a) * 255f + 0.5f));

    // Negates every element with exactly one z index (row or column 3 in one-based terms).
    private static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }
}
