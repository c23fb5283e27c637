namespace Engine.Audio;

/// <summary>
/// Plays sounds through the host: each call queues a request on the <see cref="AudioSystem"/>. One voice plays
/// <see cref="clip"/> (<see cref="Play"/>, <see cref="Stop"/>); one-shots play alongside it. Deactivating or
/// destroying the source stops its sounds. Sounds play in real time (time scale does not slow them).
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip the source's voice plays. Default none.</summary>
    public AudioClip? clip;

    /// <summary>Loudness, 0..1. Default 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed (and pitch), above 0. Default 1.</summary>
    public float pitch = 1f;

    /// <summary>Whether the voice repeats until stopped. Default false.</summary>
    public bool loop;

    /// <summary>Whether the voice starts each time the source becomes active. Default true.</summary>
    public bool playOnActivate = true;

    /// <summary>Which volume setting the source follows. Default <see cref="AudioGroup.Effects"/>.</summary>
    public AudioGroup group;

    /// <summary>A loud sound (an explosion): each play ducks the music (<see cref="MusicPlayer.Duck"/>). Default false.</summary>
    public bool ducksMusic;

    private bool _playing;
    private double _startedAt;
    private float _playLength;

    /// <summary>
    /// A best estimate from the clip's length, the pitch and real time since <see cref="Play"/>: a looping voice
    /// plays until stopped; a clip of unknown length reads as not playing.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (loop) return true;
            return EngineRuntime.Current.Timing.RealtimePrecise - _startedAt < _playLength;
        }
    }

    /// <summary>Starts the voice on <see cref="clip"/> from its beginning; a source without a clip logs a warning and plays nothing.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource '{Name}': Play without a clip.");
            return;
        }
        float p = SafePitch();
        _playing = true;
        _startedAt = EngineRuntime.Current.Timing.RealtimePrecise;
        _playLength = clip.Length / p;
        System.Enqueue(new AudioRequest(AudioRequestKind.Play, this, clip, Maths.Clamp01(volume), p, loop, group));
        if (ducksMusic) System.Music.Duck();
    }

    /// <summary>Plays <paramref name="oneShot"/> once at <see cref="volume"/> × <paramref name="volumeScale"/>, alongside the voice.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        System.Enqueue(new AudioRequest(AudioRequestKind.PlayOneShot, this, oneShot, Maths.Clamp01(volume * volumeScale), SafePitch(), false, group));
        if (ducksMusic) System.Music.Duck();
    }

    /// <summary>Stops the voice and the source's one-shots.</summary>
    public void Stop()
    {
        _playing = false;
        System.Enqueue(new AudioRequest(AudioRequestKind.Stop, this, null, 0f, 1f, false));
    }

    protected internal override void OnActivate()
    {
        if (playOnActivate && clip is not null) Play();
    }

    protected internal override void OnDeactivate()
    {
        if (_playing) Stop();
    }

    private float SafePitch() => pitch > 0.01f && float.IsFinite(pitch) ? pitch : 0.01f;

    private static AudioSystem System => EngineRuntime.Current.Audio;
}
