namespace Engine.Video;

/// <summary>One decoded frame: full-canvas RGBA pixels (rows top first), when it starts and how long it shows.</summary>
public sealed class VideoFrame
{
    internal VideoFrame(byte[] pixels, double startTime, double duration)
    {
        Pixels = pixels;
        StartTime = startTime;
        Duration = duration;
    }

    /// <summary>Width × height × 4 bytes of RGBA, the top row first. Owned by the clip; do not change.</summary>
    public byte[] Pixels { get; }

    /// <summary>Seconds from the start of the clip.</summary>
    public double StartTime { get; }

    /// <summary>Seconds the frame shows (its delay).</summary>
    public double Duration { get; }
}
