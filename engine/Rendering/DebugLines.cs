using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The buffer behind <see cref="DebugDraw"/>. A host that draws debug lines creates it
/// (<c>runtime.GetSystem&lt;DebugLines&gt;()</c>), switches it on and, after each frame, draws <see cref="Lines"/>:
/// the lines queued in the frame that ran last. The buffer forgets a frame's lines when the next frame queues its
/// first, so no one else clears it; it keeps its capacity, so steady drawing allocates nothing.
/// </summary>
public sealed class DebugLines : EngineSystem
{
    private DebugLine[] _lines = new DebugLine[256];
    private int _count;
    private int _frame;

    /// <summary>While false, lines are dropped; false by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>Lines queued in the current (or the last finished) frame.</summary>
    public int Count => _frame == CurrentFrame ? _count : 0;

    /// <summary>The lines queued in the current (or the last finished) frame. Do not keep the span.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, Count);

    internal void Add(Vector3 from, Vector3 to, Color4 color)
    {
        int frame = CurrentFrame;
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine(from, to, color);
    }

    private static int CurrentFrame => EngineRuntime.CurrentOrNull?.Timing.FrameCount ?? 0;
}
