namespace Convoy.App;

/// <summary>
/// Plays a replay at the pace it was recorded: each frame shown plays the recorded frames whose times fit in the real
/// time that passed (times the watcher's speed), however fast this machine draws. A recorded hitch (a scene loading)
/// is waited for at most <see cref="MaxLag"/>, as the engine caps a frame's advance too, and a machine too slow to
/// keep up plays on at its own pace rather than falling ever further behind.
/// </summary>
internal sealed class ReplayPacer
{
    /// <summary>Recorded frames one shown frame may play (×3 on a slow frame).</summary>
    public const int MaxFramesPerShownFrame = 12;

    /// <summary>Seconds the replay may fall behind real time; also the longest a recorded frame is waited for.</summary>
    public const double MaxLag = 0.1;

    private double _behind;

    public void Reset() => _behind = 0;

    /// <summary>
    /// <paramref name="realSeconds"/> passed at <paramref name="speed"/>: plays (<paramref name="play"/>) each recorded
    /// frame now due, whose time <paramref name="nextFrameTime"/> tells. Returns how many were played.
    /// </summary>
    public int Advance(double realSeconds, int speed, Func<double> nextFrameTime, Action play)
    {
        if (speed <= 0) return 0;
        _behind += speed * realSeconds;
        int played = 0;
        while (played < MaxFramesPerShownFrame)
        {
            double due = Math.Min(nextFrameTime(), MaxLag);
            if (_behind < due - 1e-6) break;
            _behind -= due;
            play();
            played++;
        }
        _behind = Math.Min(_behind, MaxLag);
        return played;
    }
}
