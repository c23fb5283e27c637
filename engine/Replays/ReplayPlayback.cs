namespace Engine.Replays;

/// <summary>
/// A replay being played: which frame comes next. The frames begin when the replay's scene starts; after the last
/// one the game goes on with no input at the last frame's time, so its end screen shows as it did.
/// </summary>
public sealed class ReplayPlayback
{
    internal ReplayPlayback(Replay replay, string? source)
    {
        Replay = replay;
        Source = source;
    }

    public Replay Replay { get; }

    /// <summary>The file it was read from, or none for the attempt just played.</summary>
    public string? Source { get; }

    /// <summary>The replay's scene has started, and its frames are being played.</summary>
    public bool Started { get; internal set; }

    /// <summary>The frame to be played next, from 0.</summary>
    public int Frame { get; internal set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Started && Frame >= Replay.FrameCount;

    /// <summary>The recorded time of the frame to be played next (the last frame's once all are played).</summary>
    public float NextFrameTime()
    {
        int count = Replay.FrameCount;
        if (count == 0) return 1f / 60f;
        return Replay.FrameTime(Math.Min(Frame, count - 1));
    }
}
