namespace Engine.Audio;

/// <summary>
/// The queue of sound requests that audio sources make during a frame; the host drains it every frame and plays
/// them. Playback is the host's: without a host the queue only fills up to <see cref="Capacity"/>, oldest dropped.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Requests kept when nobody drains them.</summary>
    public const int Capacity = 256;

    private readonly Queue<AudioRequest> _requests = new();

    /// <summary>Silences every sound (the host applies it, to new and playing sounds alike). Default false.</summary>
    public bool Muted { get; set; }

    /// <summary>Scales every sound, 0..1. Default 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Maths.Clamp01(value);
    }

    private float _masterVolume = 1f;

    /// <summary>Requests waiting for the host.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>Takes the oldest request; false when none is waiting.</summary>
    public bool TryDequeue(out AudioRequest request) => _requests.TryDequeue(out request);

    internal List<AudioListener> Listeners { get; } = new();

    internal void Enqueue(in AudioRequest request)
    {
        if (_requests.Count >= Capacity) _requests.Dequeue();
        _requests.Enqueue(request);
    }
}
