namespace Engine.Replays;

/// <summary>
/// One attempt as the engine saw it: where it started (<see cref="Start"/>), then, frame by frame, the frame time the
/// host passed to the engine and the input events the frame applied. Played from the same start with the same build's
/// authored data, the attempt happens again exactly. Immutable once made.
/// </summary>
public sealed class Replay
{
    private readonly float[] _frameTimes;
    private readonly int[] _eventStarts;
    private readonly InputEvent[] _events;
    private readonly ReplayDisplay[] _displays;

    /// <param name="eventStarts">For each frame, where its events begin in <paramref name="events"/>; one entry more than there are frames, the last the event count.</param>
    /// <param name="displays">The display's size at frame 0 and at every frame it changed, in frame order.</param>
    internal Replay(ReplayInfo info, ReplayStart start, float[] frameTimes, int[] eventStarts, InputEvent[] events, ReplayDisplay[] displays)
    {
        _displays = displays;
        Info = info;
        Start = start;
        _frameTimes = frameTimes;
        _eventStarts = eventStarts;
        _events = events;
    }

    /// <summary>What the attempt was: build, scene, preferences that shaped it, and its outcome when it had one.</summary>
    public ReplayInfo Info { get; }

    /// <summary>The engine's state at the attempt's first frame that play depends on.</summary>
    public ReplayStart Start { get; }

    public int FrameCount => _frameTimes.Length;

    public int EventCount => _events.Length;

    /// <summary>The frame time the host passed for frame <paramref name="frame"/> (from 0).</summary>
    public float FrameTime(int frame) => _frameTimes[frame];

    /// <summary>The input events frame <paramref name="frame"/> applied, in order.</summary>
    public ReadOnlySpan<InputEvent> EventsOf(int frame) => _events.AsSpan(_eventStarts[frame], _eventStarts[frame + 1] - _eventStarts[frame]);

    /// <summary>The display's size at frame 0 and at each frame it changed.</summary>
    public IReadOnlyList<ReplayDisplay> Displays => _displays;

    /// <summary>The display's size for frame <paramref name="frame"/>; none when the replay records none.</summary>
    public ReplayDisplay? DisplayAt(int frame)
    {
        ReplayDisplay? found = null;
        foreach (var d in _displays)
        {
            if (d.Frame > frame) break;
            found = d;
        }
        return found;
    }
}
