using System.Numerics;
using Engine.Rendering;

namespace Convoy.App.Rendering.Batching;

/// <summary>Room for a renderer's pieces on the stack.</summary>
[System.Runtime.CompilerServices.InlineArray(MeshPieces.MaxPieces)]
internal struct MeshPieceBuffer
{
    private MeshPiece _first;
}

/// <summary>One primitive shape of a mesh renderer placed in its object's local space (engine convention).</summary>
internal readonly record struct MeshPiece(PrimitiveGeometry Geometry, Matrix4x4 Local);

/// <summary>
/// What a mesh renderer's primitive is made of: one shape scaled by its size and moved by its centre, or for a
/// capsule an open body and two domes of half its width, so the caps stay round however tall it is.
/// </summary>
internal static class MeshPieces
{
    public const int MaxPieces = 3;

    /// <summary>
    /// Writes the pieces of a primitive into <paramref name="pieces"/> and returns how many; with
    /// <paramref name="outline"/>, the coarser shapes the shadow pass draws (see <see cref="PrimitiveGeometry.Outline"/>).
    /// </summary>
    public static int Of(MeshKind kind, Vector3 size, Vector3 center, int detail, Span<MeshPiece> pieces, bool outline = false)
    {
        var offset = Matrix4x4.CreateTranslation(center);
        if (kind != MeshKind.Capsule)
        {
            pieces[0] = new MeshPiece(Shape(kind, detail, outline), Matrix4x4.CreateScale(size) * offset);
            return 1;
        }
        float radius = MathF.Max(size.X, size.Z) * 0.5f;
        float body = MathF.Max(size.Y - 2f * radius, 0f);
        var cap = Matrix4x4.CreateScale(size.X, 2f * radius, size.Z);
        int n = 0;
        var dome = Shape(MeshKind.Capsule, detail, outline);
        pieces[n++] = new MeshPiece(dome, cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * offset);
        pieces[n++] = new MeshPiece(dome, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * offset);
        if (body > 0f) pieces[n++] = new MeshPiece(PrimitiveGeometry.OpenCylinder(detail, outline), Matrix4x4.CreateScale(size.X, body, size.Z) * offset);
        return n;
    }

    private static PrimitiveGeometry Shape(MeshKind kind, int detail, bool outline) =>
        outline ? PrimitiveGeometry.Outline(kind, detail) : PrimitiveGeometry.Of(kind, detail);

    /// <summary>The detail level for a renderer: from the largest extent of its primitive in world units.</summary>
    public static int DetailOf(MeshRenderer r)
    {
        var s = r.size * r.Transform.LossyScale;
        return PrimitiveGeometry.DetailFor(MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
    }

    /// <summary>Vertices and indices the pieces take.</summary>
    public static (int Vertices, int Indices) CountOf(ReadOnlySpan<MeshPiece> pieces)
    {
        int v = 0, i = 0;
        foreach (var p in pieces)
        {
            v += p.Geometry.VertexCount;
            i += p.Geometry.Indices.Length;
        }
        return (v, i);
    }
}
