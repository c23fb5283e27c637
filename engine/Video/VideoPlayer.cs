namespace Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> in game time, advanced by the <see cref="VideoSystem"/> after the timed routines;
/// the host draws <see cref="CurrentFrame"/>. The frame of <see cref="Play"/> shows the first frame; time runs from
/// the next frame on. <see cref="EndReached"/> is raised once per play when the last frame's time has passed
/// (for a looping player, at every wrap). A player without a clip, or with a clip that cannot be loaded, never plays:
/// the missing clip is reported once per player, a broken clip once by the clip.
/// Deactivating the player stops it. A player that stops, ends or goes away releases its clip's decoded frame and
/// compressed file (the clip reads them again if played again).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The video. Default none.</summary>
    public VideoClip? clip;

    /// <summary>Whether playback starts each time the player becomes active (with a clip set). Default true.</summary>
    public bool playOnActivate = true;

    /// <summary>Whether playback starts over at the end instead of stopping. Default false.</summary>
    public bool loop;

    private bool _missingClipReported;
    private int _playFrame;

    /// <summary>Raised once per play when the end is reached, with this player.</summary>
    public event Action<VideoPlayer>? EndReached;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The index of the frame to show, or -1 before anything has played.</summary>
    public int CurrentFrameIndex { get; private set; } = -1;

    /// <summary>The frame to show, or none before anything has played. After the end the last frame stays.</summary>
    public VideoFrame? CurrentFrame => CurrentFrameIndex >= 0 && clip is not null && CurrentFrameIndex < clip.FrameCount ? clip.Frames[CurrentFrameIndex] : null;

    public int Width => clip?.Width ?? 0;

    public int Height => clip?.Height ?? 0;

    /// <summary>Starts playback from the beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (clip is null)
        {
            if (!_missingClipReported) Log.Error($"VideoPlayer '{Name}' has no clip to play.");
            _missingClipReported = true;
            return;
        }
        if (!clip.IsValid) return;
        IsPlaying = true;
        Time = 0;
        CurrentFrameIndex = 0;
        _playFrame = EngineRuntime.Current.Timing.FrameCount;
        EngineRuntime.Current.Video.Add(this);
    }

    /// <summary>Stops playback and rewinds; raises nothing.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Time = 0;
        EngineRuntime.CurrentOrNull?.Video.Remove(this);
        clip?.Release();
    }

    internal void Advance(double deltaTime, int frameCount)
    {
        if (!IsPlaying || frameCount == _playFrame || clip is null) return;
        double duration = clip.Duration;
        Time += deltaTime;
        if (Time + 1e-9 < duration)
        {
            CurrentFrameIndex = clip.FrameIndexAt(Time);
            return;
        }
        if (loop)
        {
            Time = duration > 0 ? Time % duration : 0;
            CurrentFrameIndex = clip.FrameIndexAt(Time);
        }
        else
        {
            Time = duration;
            CurrentFrameIndex = clip.FrameCount - 1;
            IsPlaying = false;
            EngineRuntime.Current.Video.Remove(this);
            clip.Release();
        }
        try
        {
            EndReached?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    protected internal override void OnActivate()
    {
        // An object made in code gets its clip after activation; only an explicit Play reports a missing clip.
        if (playOnActivate && clip is not null) Play();
    }

    protected internal override void OnDeactivate()
    {
        Stop();
        clip?.Release();
    }
}
