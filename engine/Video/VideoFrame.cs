namespace Engine.Video;

/// <summary>One frame of a clip: when it starts, how long it shows, and its pixels, decoded when asked for.</summary>
public sealed class VideoFrame
{
    private readonly VideoClip _clip;

    internal VideoFrame(VideoClip clip, int index, double startTime, double duration)
    {
        _clip = clip;
        Index = index;
        StartTime = startTime;
        Duration = duration;
    }

    /// <summary>The frame's place in its clip, from 0.</summary>
    public int Index { get; }

    /// <summary>
    /// Width × height × 4 bytes of RGBA, the top row first, decoded now if this is not the frame decoded last. The
    /// clip owns the buffer and reuses it for the next frame decoded: read it before asking for another; do not change it.
    /// </summary>
    public byte[] Pixels => _clip.PixelsOf(Index);

    /// <summary>Seconds from the start of the clip.</summary>
    public double StartTime { get; }

    /// <summary>Seconds the frame shows (its delay).</summary>
    public double Duration { get; }
}
