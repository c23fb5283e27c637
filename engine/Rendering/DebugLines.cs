using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The buffer behind <see cref="DebugDraw"/> (<see cref="EngineRuntime.DebugLines"/>). A host that draws debug
/// lines switches it on, draws <see cref="Lines"/> after each frame and calls <see cref="Clear"/>. The buffer
/// keeps its capacity, so steady drawing allocates nothing.
/// </summary>
public sealed class DebugLines
{
    private DebugLine[] _lines = new DebugLine[256];

    /// <summary>While false, lines are dropped; false by default.</summary>
    public bool Enabled { get; set; }

    public int Count { get; private set; }

    /// <summary>The lines queued since the last <see cref="Clear"/>; valid until the next one.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, Count);

    internal void Add(Vector3 from, Vector3 to, Color4 color)
    {
        if (Count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[Count++] = new DebugLine(from, to, color);
    }

    public void Clear() => Count = 0;
}
