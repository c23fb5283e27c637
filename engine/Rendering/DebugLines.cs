using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The buffer behind <see cref="DebugDraw"/> (<see cref="EngineRuntime.DebugLines"/>). A host that draws debug
/// lines switches it on and, after each frame, draws <see cref="Lines"/>: the lines queued in the frame that ran
/// last. The buffer forgets a frame's lines when the next frame queues its first, so no one else clears it; it
/// keeps its capacity, so steady drawing allocates nothing.
/// </summary>
public sealed class DebugLines
{
    private readonly FrameTiming _timing;
    private DebugLine[] _lines = new DebugLine[256];
    private int _count;
    private int _frame;

    internal DebugLines(FrameTiming timing) => _timing = timing;

    /// <summary>While false, lines are dropped; false by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>Lines queued in the current (or the last finished) frame.</summary>
    public int Count => _frame == _timing.FrameCount ? _count : 0;

    /// <summary>The lines queued in the current (or the last finished) frame. Do not keep the span.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, Count);

    internal void Add(Vector3 from, Vector3 to, Color4 color)
    {
        int frame = _timing.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine(from, to, color);
    }
}
