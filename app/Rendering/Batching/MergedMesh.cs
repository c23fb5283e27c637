using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// One GPU mesh made of many renderers' pieces in the space of their group's root: vertex data kept here as well,
/// so a part that moves, hides or changes colour is rewritten in place and only its range is sent again. The local
/// bounds only grow until the next rebuild, which keeps culling conservative.
/// </summary>
internal sealed unsafe class MergedMesh : IDisposable
{
    private readonly VertexArrays _data = new();
    private Mesh _mesh;
    private bool _uploaded;
    private int _dirtyFrom = int.MaxValue;
    private int _dirtyTo;

    public MergedMesh(bool castShadows) => CastShadows = castShadows;

    public bool CastShadows { get; }

    public VertexArrays Data => _data;

    public int VertexCount => _data.VertexCount;

    /// <summary>Members of this mesh that are shown; none means nothing to draw.</summary>
    public int VisibleMembers { get; set; }

    public Vector3 BoundsMin { get; private set; } = new(float.MaxValue);

    public Vector3 BoundsMax { get; private set; } = new(float.MinValue);

    public Mesh Mesh => _mesh;

    public void Include((Vector3 Min, Vector3 Max) bounds)
    {
        BoundsMin = Vector3.Min(BoundsMin, bounds.Min);
        BoundsMax = Vector3.Max(BoundsMax, bounds.Max);
    }

    public void MarkDirty(int first, int count)
    {
        _dirtyFrom = Math.Min(_dirtyFrom, first);
        _dirtyTo = Math.Max(_dirtyTo, first + count);
    }

    /// <summary>Sends the mesh to the GPU: all of it after a rebuild, else the range changed since the last call.</summary>
    public void Upload()
    {
        if (_data.VertexCount == 0) return;
        if (!_uploaded)
        {
            UploadWhole();
        }
        else if (_dirtyTo > _dirtyFrom)
        {
            int first = _dirtyFrom, count = _dirtyTo - _dirtyFrom;
            fixed (Vector3* p = &_data.Positions[first]) Raylib.UpdateMeshBuffer(_mesh, 0, p, count * sizeof(Vector3), first * sizeof(Vector3));
            fixed (Vector3* n = &_data.Normals[first]) Raylib.UpdateMeshBuffer(_mesh, 2, n, count * sizeof(Vector3), first * sizeof(Vector3));
            fixed (Color* c = &_data.Colors[first]) Raylib.UpdateMeshBuffer(_mesh, 3, c, count * sizeof(Color), first * sizeof(Color));
            fixed (Vector2* e = &_data.Emission[first]) Raylib.UpdateMeshBuffer(_mesh, 5, e, count * sizeof(Vector2), first * sizeof(Vector2));
        }
        _dirtyFrom = int.MaxValue;
        _dirtyTo = 0;
    }

    private void UploadWhole()
    {
        _mesh = _data.Upload(_data.VertexCount, _data.IndexCount);
        _uploaded = true;
    }

    private void Release()
    {
        if (!_uploaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
