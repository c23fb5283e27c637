using System.Numerics;
using Engine;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// The renderers that move with one object (their group's root) merged into as few meshes as the vertex limit
/// allows, one set for parts that cast shadows and one for parts that do not. Drawn with the root's transform,
/// so the whole group moves without touching its vertices.
/// </summary>
internal sealed class RenderGroup(Transform root) : IDisposable
{
    private readonly List<MergedMesh> _meshes = new(2);
    private Matrix4x4 _rootInverse;
    private int _inverseFrame = -1;

    public Transform Root { get; } = root;

    public List<MeshMember> Members { get; } = new();

    public IReadOnlyList<MergedMesh> Meshes => _meshes;

    /// <summary>Set when a member joined, left or changed shape: the meshes are rebuilt at the end of the frame.</summary>
    public bool NeedsRebuild { get; set; }

    /// <summary>Frames in a row in which no member was shown.</summary>
    public int IdleFrames { get; set; }

    /// <summary>Counts every change to what the meshes hold (a rebuild, a part rewritten), so a pass that keeps what it drew can tell.</summary>
    public int Version { get; private set; }

    /// <summary>What the shadow map knows of this group: whether it has settled, and whether the kept depth holds it.</summary>
    public Shadows.CasterState Shadow { get; } = new();

    /// <summary>The shown casting parts as the shadow pass draws them.</summary>
    public Shadows.GroupOutline Outline { get; } = new();

    public void Touch() => Version++;

    /// <summary>The inverse of the root's world matrix, computed once per frame.</summary>
    public ref readonly Matrix4x4 RootInverse(int frame)
    {
        if (_inverseFrame != frame)
        {
            Matrix4x4.Invert(Root.LocalToWorld, out _rootInverse);
            _inverseFrame = frame;
        }
        return ref _rootInverse;
    }

    public void Add(MeshMember member)
    {
        member.Group = this;
        Members.Add(member);
        NeedsRebuild = true;
    }

    public void Remove(MeshMember member)
    {
        Members.Remove(member);
        member.Group = null;
        member.Mesh = null;
        NeedsRebuild = true;
    }

    /// <summary>Lays every member out afresh in new meshes (sent to the GPU at the next <see cref="Upload"/>).</summary>
    public void Rebuild()
    {
        foreach (var m in _meshes) m.Dispose();
        _meshes.Clear();
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        foreach (var member in Members)
        {
            int n = MeshPieces.Of(member.Kind, member.Size, member.Center, member.Detail, pieces);
            var (vertices, indices) = MeshPieces.CountOf(pieces[..n]);
            var mesh = MeshFor(member.CastShadows, vertices);
            member.Mesh = mesh;
            member.FirstVertex = mesh.Data.Append(vertices, indices);
            member.VertexCount = vertices;
            mesh.Data.WriteIndices(pieces[..n], member.Relative, member.FirstVertex, 0);
            member.Write();
            if (member.Visible) mesh.VisibleMembers++;
        }
        Outline.Reserve(Members);
        NeedsRebuild = false;
        Version++;
    }

    public void Upload()
    {
        foreach (var m in _meshes) m.Upload();
    }

    private MergedMesh MeshFor(bool castShadows, int vertices)
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (m.CastShadows == castShadows && m.VertexCount + vertices <= VertexArrays.MaxVertices) return m;
        }
        var mesh = new MergedMesh(castShadows);
        _meshes.Add(mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
        _meshes.Clear();
    }
}
