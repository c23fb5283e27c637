using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// The reference drawing that merging must match: each opaque primitive drawn on its own from a unit mesh, its
/// colour and emission set per draw. <c>--separate-meshes</c> draws this way, so the merged picture can be compared
/// with one made without any of the merging's bookkeeping.
/// </summary>
internal sealed unsafe class SeparateMeshes : IDisposable
{
    private readonly Dictionary<PrimitiveGeometry, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws <paramref name="r"/>; returns the draws made.</summary>
    public int Draw(MeshRenderer r, Material material, LitShader shader)
    {
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        int n = MeshPieces.Of(r.mesh, r.size, r.center, MeshPieces.DetailOf(r), pieces);
        shader.SetEmission(r.emission);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(r.color);
        var world = r.Transform.LocalToWorld;
        for (int i = 0; i < n; i++)
            Raylib.DrawMesh(MeshOf(pieces[i].Geometry), material, RaylibSpace.Model(pieces[i].Local * world));
        return n;
    }

    private Mesh MeshOf(PrimitiveGeometry geometry)
    {
        if (_meshes.TryGetValue(geometry, out var mesh)) return mesh;
        var data = new VertexArrays();
        ReadOnlySpan<MeshPiece> unit = [new MeshPiece(geometry, System.Numerics.Matrix4x4.Identity)];
        data.Append(geometry.VertexCount, geometry.Indices.Length);
        data.WriteIndices(unit, System.Numerics.Matrix4x4.Identity, 0, 0);
        data.WriteVertices(unit, System.Numerics.Matrix4x4.Identity, 0, Color.White, 0f);
        mesh = data.Upload(data.VertexCount, data.IndexCount);
        _meshes.Add(geometry, mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
