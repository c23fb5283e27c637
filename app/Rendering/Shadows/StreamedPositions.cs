using System.Numerics;
using Convoy.App.Rendering.Batching;
using Raylib_cs;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// A mesh of positions and triangles only, refilled and sent whole each time it is drawn; its GPU buffers are as large
/// as its arrays, so once warm a refill allocates nothing.
/// </summary>
internal sealed unsafe class StreamedPositions : IDisposable
{
    // Room for a busy scene's casters from the start (about 12,000 vertices at level 20), so play does not grow it.
    private Vector3[] _positions = new Vector3[16384];
    private ushort[] _indices = new ushort[32768];
    private Mesh _mesh;
    private int _vertexCapacity;
    private int _indexCapacity;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Appends <paramref name="outline"/>'s triangles with its positions moved by <paramref name="toWorld"/> (row-vector order).</summary>
    public void Append(GroupOutline outline, in Matrix4x4 toWorld)
    {
        int first = VertexCount;
        VertexArrays.Grow(ref _positions, first + outline.VertexCount);
        VertexArrays.Grow(ref _indices, IndexCount + outline.IndexCount);
        var source = outline.Positions;
        for (int i = 0; i < outline.VertexCount; i++) _positions[first + i] = Vector3.Transform(source[i], toWorld);
        var indices = outline.Indices;
        for (int i = 0; i < outline.IndexCount; i++) _indices[IndexCount + i] = (ushort)(first + indices[i]);
        VertexCount += outline.VertexCount;
        IndexCount += outline.IndexCount;
    }

    public void Draw(Material material)
    {
        if (IndexCount == 0) return;
        if (_positions.Length > _vertexCapacity || _indices.Length > _indexCapacity) Recreate();
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, VertexCount * sizeof(Vector3), 0);
        fixed (ushort* i = _indices) Raylib.UpdateMeshBuffer(_mesh, 6, i, IndexCount * sizeof(ushort), 0);
        var mesh = _mesh;
        mesh.VertexCount = VertexCount;
        mesh.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    // GPU buffers as large as the arrays; the mesh keeps no pointer to them.
    private void Recreate()
    {
        Release();
        _vertexCapacity = _positions.Length;
        _indexCapacity = _indices.Length;
        var mesh = new Mesh { VertexCount = _vertexCapacity, TriangleCount = _indexCapacity / 3 };
        fixed (Vector3* p = _positions)
        fixed (ushort* i = _indices)
        {
            mesh.Vertices = (float*)p;
            mesh.Indices = i;
            Raylib.UploadMesh(ref mesh, true);
        }
        VertexArrays.ForgetArrays(ref mesh);
        _mesh = mesh;
    }

    private void Release()
    {
        if (_vertexCapacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
