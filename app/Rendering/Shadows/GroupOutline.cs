using System.Numerics;
using Convoy.App.Rendering.Batching;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// A render group's shown casting parts as the shadow pass draws them: their outlines (the coarser shapes of
/// <see cref="PrimitiveGeometry.Outline"/>) laid out in the group's root space, raylib convention, and laid out again
/// only when the group's contents change (its <see cref="RenderGroup.Version"/>). Room for every casting member is
/// made when the group is rebuilt, which allocates anyway, so a group that first casts later allocates nothing then.
/// </summary>
internal sealed class GroupOutline
{
    private int _version = -1;

    public Vector3[] Positions = [];
    public ushort[] Indices = [];
    public int VertexCount;
    public int IndexCount;

    /// <summary>The shadow pass that last took this outline, so a group with several casting meshes goes in once.</summary>
    public int Pass = -1;

    /// <summary>Makes room for all of <paramref name="members"/>' outlines, shown or not.</summary>
    public void Reserve(List<MeshMember> members)
    {
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        int vertices = 0, indices = 0;
        foreach (var member in members)
        {
            if (!member.CastShadows) continue;
            var (v, i) = MeshPieces.CountOf(pieces[..Pieces(member, pieces)]);
            vertices += v;
            indices += i;
        }
        if (Positions.Length < vertices) Positions = new Vector3[vertices];
        if (Indices.Length < indices) Indices = new ushort[indices];
    }

    /// <summary>Brings the outline up to date with <paramref name="group"/>'s members.</summary>
    public void Refresh(RenderGroup group)
    {
        if (group.Version == _version) return;
        _version = group.Version;
        VertexCount = 0;
        IndexCount = 0;
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        foreach (var member in group.Members)
        {
            if (!member.CastShadows || !member.Visible) continue;
            int n = Pieces(member, pieces);
            var (vertices, indices) = MeshPieces.CountOf(pieces[..n]);
            VertexArrays.Grow(ref Positions, VertexCount + vertices);
            VertexArrays.Grow(ref Indices, IndexCount + indices);
            IndexCount = VertexArrays.WriteTriangles(pieces[..n], member.Relative, Indices, IndexCount, VertexCount);
            foreach (var piece in pieces[..n])
            {
                var m = RaylibSpace.Conjugate(piece.Local * member.Relative);
                foreach (var p in piece.Geometry.Positions) Positions[VertexCount++] = Vector3.Transform(p, m);
            }
        }
    }

    private static int Pieces(MeshMember member, Span<MeshPiece> pieces) =>
        MeshPieces.Of(member.Kind, member.Size, member.Center, member.Detail, pieces, outline: true);
}
