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

    internal AudioSystem(FrameTiming timing) => Music = new MusicPlayer(timing);

    /// <summary>The music, which plays across scene loads.</summary>
    public MusicPlayer Music { get; }

    /// <summary>
    /// The loudness of <paramref name="group"/>, 0..1, from the player's settings (master, effects and music volume, mute)
    /// and the game's pause, which silences the effects. The host applies it to new and playing sounds alike.
    /// </summary>
    public float VolumeOf(AudioGroup group)
    {
        var runtime = EngineRuntime.Current;
        var settings = runtime.Settings;
        if (settings.Mute.Value) return 0f;
        float volume = settings.MasterVolume.Value;
        if (group == AudioGroup.Effects) volume *= runtime.IsGamePaused ? 0f : settings.EffectsVolume.Value;
        else if (group == AudioGroup.Music) volume *= settings.MusicVolume.Value;
        return volume;
    }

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
