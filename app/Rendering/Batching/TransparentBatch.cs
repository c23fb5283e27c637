using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// The frame's transparent renderers, already sorted back to front, written into one streamed mesh in world space
/// and drawn in a single call: triangles blend in the order they are given, so the sort order holds within the draw.
/// </summary>
internal sealed unsafe class TransparentBatch : IDisposable
{
    private readonly VertexArrays _data = new();
    private Mesh _mesh;
    private int _vertexCapacity;
    private int _indexCapacity;

    public int Count => _data.VertexCount;

    public void Clear() => _data.Clear();

    public void Add(MeshRenderer r)
    {
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        int n = MeshPieces.Of(r.mesh, r.size, r.center, MeshPieces.DetailOf(r), pieces);
        var (vertices, indices) = MeshPieces.CountOf(pieces[..n]);
        if (_data.VertexCount + vertices > VertexArrays.MaxVertices) return;
        var world = r.Transform.LocalToWorld;
        int first = _data.Append(vertices, indices);
        _data.WriteIndices(pieces[..n], world, first, 0);
        _data.WriteVertices(pieces[..n], world, first, RaylibSpace.Color(r.color), r.emission);
    }

    /// <summary>Draws what was added since <see cref="Clear"/>; returns the draws made (0 or 1).</summary>
    public int Draw(Material material)
    {
        int vertices = _data.VertexCount;
        if (vertices == 0) return 0;
        if (_data.Positions.Length > _vertexCapacity || _data.Indices.Length > _indexCapacity) Recreate();
        fixed (Vector3* p = _data.Positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, vertices * sizeof(Vector3), 0);
        fixed (Vector3* n = _data.Normals) Raylib.UpdateMeshBuffer(_mesh, 2, n, vertices * sizeof(Vector3), 0);
        fixed (Color* c = _data.Colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, vertices * sizeof(Color), 0);
        fixed (Vector2* e = _data.Emission) Raylib.UpdateMeshBuffer(_mesh, 5, e, vertices * sizeof(Vector2), 0);
        fixed (ushort* i = _data.Indices) Raylib.UpdateMeshBuffer(_mesh, 6, i, _data.IndexCount * sizeof(ushort), 0);
        var mesh = _mesh;
        mesh.TriangleCount = _data.IndexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        return 1;
    }

    // The GPU buffers are as large as the arrays; each frame overwrites their front.
    private void Recreate()
    {
        if (_vertexCapacity > 0) Raylib.UnloadMesh(_mesh);
        _vertexCapacity = _data.Positions.Length;
        _indexCapacity = _data.Indices.Length;
        _mesh = _data.Upload(_vertexCapacity, _indexCapacity);
    }

    public void Dispose()
    {
        if (_vertexCapacity > 0) Raylib.UnloadMesh(_mesh);
        _vertexCapacity = 0;
    }
}
