namespace Engine.Replays;

/// <summary>
/// The frames of the attempt in progress, appended in place: room for ten minutes at 60 frames a second and a busy
/// player's events is made once, so recording costs no allocation in steady play (longer attempts double the room).
/// </summary>
internal sealed class ReplayRecorder
{
    private float[] _times = new float[36_000];
    private int[] _starts = new int[36_001];
    private InputEvent[] _events = new InputEvent[16_384];
    private readonly List<ReplayDisplay> _displays = new(8);
    private int _frames;
    private int _eventCount;

    public bool Active { get; private set; }

    public ReplayInfo Info { get; private set; } = new();

    public ReplayStart Start { get; private set; } = new();

    public int FrameCount => _frames;

    public void Begin(ReplayInfo info, ReplayStart start)
    {
        Info = info;
        Start = start;
        _frames = 0;
        _eventCount = 0;
        _displays.Clear();
        Active = true;
    }

    public void Stop() => Active = false;

    /// <summary>One frame: the time the host passed and the events its input phase applied.</summary>
    public void Record(float frameTime, ReadOnlySpan<InputEvent> events, Display display)
    {
        if (!Active) return;
        if (_frames >= ReplayFile.MaxFrames || _eventCount + events.Length > ReplayFile.MaxEvents)
        {
            // An attempt longer than a replay may be is not kept rather than kept cut short.
            Active = false;
            Log.Warning($"This attempt is longer than a replay may be ({ReplayFile.MaxFrames} frames); it is not recorded.");
            return;
        }
        if (_frames == _times.Length)
        {
            Array.Resize(ref _times, _times.Length * 2);
            Array.Resize(ref _starts, _times.Length + 1);
        }
        if (_eventCount + events.Length > _events.Length) Array.Resize(ref _events, Math.Max(_events.Length * 2, _eventCount + events.Length));
        if (_displays.Count == 0 || !_displays[^1].SameSize(display)) _displays.Add(new ReplayDisplay(_frames, display.Width, display.Height, display.Scale));
        _times[_frames] = frameTime;
        _starts[_frames] = _eventCount;
        events.CopyTo(_events.AsSpan(_eventCount));
        _eventCount += events.Length;
        _frames++;
    }

    /// <summary>The first <paramref name="frames"/> frames recorded so far, as a replay described by <paramref name="info"/>.</summary>
    public Replay ToReplay(ReplayInfo info, int frames)
    {
        frames = Math.Clamp(frames, 0, _frames);
        var starts = new int[frames + 1];
        Array.Copy(_starts, starts, frames);
        starts[frames] = frames < _frames ? _starts[frames] : _eventCount;
        // Order is the event's place in its frame; it is set again when a frame is played.
        var events = _events.AsSpan(0, starts[frames]).ToArray();
        var displays = _displays.FindAll(d => d.Frame < frames).ToArray();
        return new Replay(info, Start, _times.AsSpan(0, frames).ToArray(), starts, events, displays);
    }
}
