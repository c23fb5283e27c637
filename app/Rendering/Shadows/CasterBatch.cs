using System.Numerics;
using Convoy.App.Rendering.Batching;
using Raylib_cs;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// The shadow pass in one draw: the outlines of the groups that cast into the map (see <see cref="GroupOutline"/>),
/// each moved by its root into world space, streamed into meshes of positions only, as many as the 16-bit indices
/// need (one for this game's scenes). A draw per merged mesh and the shapes' full detail are what the pass cost
/// before; moving the vertices here costs a small share of that.
/// </summary>
internal sealed class CasterBatch : IDisposable
{
    private readonly List<StreamedPositions> _chunks = new();
    private int _used;
    private int _pass;

    /// <summary>Starts a new set of casters.</summary>
    public void Begin()
    {
        _pass++;
        for (int i = 0; i < _used; i++) _chunks[i].Clear();
        _used = 0;
    }

    /// <summary>
    /// Adds <paramref name="group"/>'s casting parts, placed by <paramref name="rootModel"/> (its root's raylib model
    /// matrix, as drawn); a group already added in this set is skipped.
    /// </summary>
    public void Add(RenderGroup group, in Matrix4x4 rootModel)
    {
        var outline = group.Outline;
        if (outline.Pass == _pass) return;
        outline.Pass = _pass;
        outline.Refresh(group);
        if (outline.VertexCount == 0) return;
        if (_used == 0 || _chunks[_used - 1].VertexCount + outline.VertexCount > VertexArrays.MaxVertices)
        {
            if (_used == _chunks.Count) _chunks.Add(new StreamedPositions());
            _used++;
        }
        _chunks[_used - 1].Append(outline, Matrix4x4.Transpose(rootModel));
    }

    /// <summary>Draws what was added since <see cref="Begin"/> with <paramref name="material"/>; returns the draws made.</summary>
    public int Draw(Material material)
    {
        for (int i = 0; i < _used; i++) _chunks[i].Draw(material);
        return _used;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) c.Dispose();
        _chunks.Clear();
        _used = 0;
    }
}
