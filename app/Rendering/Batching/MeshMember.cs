using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// A mesh renderer's place in a merged mesh, with the values it was written with, so a change is found by
/// comparing (the renderer's fields are plain fields that anything may set).
/// </summary>
internal sealed class MeshMember(MeshRenderer renderer)
{
    public MeshRenderer Renderer { get; } = renderer;
    public RenderGroup? Group;
    public MergedMesh? Mesh;
    public int FirstVertex;
    public int VertexCount;

    public Matrix4x4 Relative;
    public MeshKind Kind;
    public Vector3 Size;
    public Vector3 Center;
    public int Detail;
    public bool CastShadows;
    public Color4 Color;
    public float Emission;

    public bool Visible;
    public int SeenFrame = -1;

    /// <summary>Frames in a row in which the part had moved against its group's root.</summary>
    public int MovedStreak;

    /// <summary>Whether the shape (and so the vertex count) differs from what was written: the group must be rebuilt.</summary>
    public bool ShapeChanged(MeshRenderer r) =>
        r.mesh != Kind || r.size != Size || r.center != Center || r.castShadows != CastShadows;

    public bool ColourChanged(MeshRenderer r) => r.color != Color || r.emission != Emission;

    public void RecordShape(MeshRenderer r)
    {
        Kind = r.mesh;
        Size = r.size;
        Center = r.center;
        CastShadows = r.castShadows;
        Detail = MeshPieces.DetailOf(r);
    }

    public void RecordColour(MeshRenderer r)
    {
        Color = r.color;
        Emission = r.emission;
    }

    /// <summary>Rewrites this part's vertices in its mesh from the recorded values, shown or collapsed.</summary>
    public void Write()
    {
        var mesh = Mesh!;
        if (!Visible)
        {
            mesh.Data.Collapse(FirstVertex, VertexCount);
        }
        else
        {
            var buffer = new MeshPieceBuffer();
            Span<MeshPiece> pieces = buffer;
            int n = MeshPieces.Of(Kind, Size, Center, Detail, pieces);
            mesh.Include(mesh.Data.WriteVertices(pieces[..n], Relative, FirstVertex, RaylibSpace.Color(Color), Emission));
        }
        mesh.MarkDirty(FirstVertex, VertexCount);
        Group?.Touch();
    }

    internal static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < tolerance && MathF.Abs(a.M12 - b.M12) < tolerance && MathF.Abs(a.M13 - b.M13) < tolerance
            && MathF.Abs(a.M21 - b.M21) < tolerance && MathF.Abs(a.M22 - b.M22) < tolerance && MathF.Abs(a.M23 - b.M23) < tolerance
            && MathF.Abs(a.M31 - b.M31) < tolerance && MathF.Abs(a.M32 - b.M32) < tolerance && MathF.Abs(a.M33 - b.M33) < tolerance
            && MathF.Abs(a.M41 - b.M41) < tolerance && MathF.Abs(a.M42 - b.M42) < tolerance && MathF.Abs(a.M43 - b.M43) < tolerance;
    }
}
