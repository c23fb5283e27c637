using Engine.Animation;

namespace Engine.Audio;

/// <summary>
/// The music: one looping track at a time, changed by a cross-fade, and ducked for a moment under loud effects. It
/// belongs to the runtime, not to a scene, so music plays on across scene loads. Fades and ducks run in real time (a
/// pause or fast-forward does not stretch them) along curves the caller authors: a cross-fade's curve rises from 0 to
/// 1 over its keys (the new track's share; the others get the rest), a duck's curve is the music's loudness factor
/// after the effect (1, down, and back to 1). The host streams every listed track (<see cref="Tracks"/>) at its
/// <see cref="MusicTrack.Volume"/> times the music's volume setting (<see cref="AudioSystem.VolumeOf"/>). Main thread only.
/// </summary>
public sealed class MusicPlayer
{
    private readonly List<MusicTrack> _tracks = new(4);
    private readonly FrameTiming _timing;
    private MusicTrack? _current;
    private AnimationCurve? _fade;
    private double _fadeStart;
    private AnimationCurve? _duck;
    private double _duckStart = double.NegativeInfinity;
    private float _duckLowestAt;

    internal MusicPlayer(FrameTiming timing) => _timing = timing;

    /// <summary>The tracks the host streams now: the current one and any still fading out.</summary>
    public IReadOnlyList<MusicTrack> Tracks => _tracks;

    /// <summary>The clip faded to last, or none.</summary>
    public AudioClip? Current => _current?.Clip;

    /// <summary>The curve <see cref="Duck"/> follows; none: loud effects leave the music alone. Default none.</summary>
    public AnimationCurve? DuckCurve
    {
        get => _duck;
        set
        {
            _duck = value;
            _duckLowestAt = LowestAt(value);
        }
    }

    /// <summary>
    /// Fades to <paramref name="clip"/> along <paramref name="curve"/>; the others fade out alongside. Asking for the
    /// clip already faded to does nothing (so a caller may ask every frame); a track still fading out comes back from
    /// where it is.
    /// </summary>
    public void CrossFadeTo(AudioClip clip, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(curve);
        if (_current?.Clip == clip) return;
        Update();
        MusicTrack? next = null;
        foreach (var track in _tracks)
            if (track.Clip == clip) next = track;
        if (next is null)
        {
            next = new MusicTrack(clip, _current);
            _tracks.Add(next);
        }
        foreach (var track in _tracks)
        {
            track.WeightFrom = Weight(track);
            track.WeightTo = track == next ? 1f : 0f;
        }
        _current = next;
        _fade = curve;
        _fadeStart = _timing.RealtimePrecise;
        Update();
    }

    /// <summary>
    /// Ducks the music along <see cref="DuckCurve"/> from now. A duck that comes while the music is already down holds
    /// it down from the curve's lowest point, so a run of explosions keeps it low instead of bouncing.
    /// </summary>
    public void Duck()
    {
        if (_duck is null) return;
        double now = _timing.RealtimePrecise;
        double into = now - _duckStart;
        if (into >= _duckLowestAt && into < _duck.Duration) _duckStart = now - _duckLowestAt;
        else if (!(into >= 0 && into < _duckLowestAt)) _duckStart = now;
        Update();
    }

    /// <summary>The ducking's loudness factor now, 0..1 (1 when not ducked).</summary>
    public float DuckFactor
    {
        get
        {
            if (_duck is null) return 1f;
            float into = (float)(_timing.RealtimePrecise - _duckStart);
            return into >= 0f && into < _duck.Duration ? Maths.Clamp01(_duck.Evaluate(into)) : 1f;
        }
    }

    /// <summary>Brings every track's <see cref="MusicTrack.Volume"/> to now and drops those faded out; the host calls it each frame.</summary>
    public void Update()
    {
        float duck = DuckFactor;
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var track = _tracks[i];
            float weight = Weight(track);
            if (weight <= 0f && track != _current && FadeDone)
            {
                _tracks.RemoveAt(i);
                continue;
            }
            track.Volume = weight * duck;
        }
    }

    /// <summary>Silences and forgets every track at once.</summary>
    public void Stop()
    {
        _tracks.Clear();
        _current = null;
        _fade = null;
    }

    private bool FadeDone => _fade is null || _timing.RealtimePrecise - _fadeStart >= _fade.Duration;

    private float Weight(MusicTrack track)
    {
        if (_fade is null) return track.WeightTo;
        float into = (float)(_timing.RealtimePrecise - _fadeStart);
        float share = into >= _fade.Duration ? 1f : Maths.Clamp01(_fade.Evaluate(into));
        return track.WeightFrom + (track.WeightTo - track.WeightFrom) * share;
    }

    private static float LowestAt(AnimationCurve? curve)
    {
        if (curve is null || curve.keys.Count == 0) return 0f;
        int lowest = 0;
        for (int i = 1; i < curve.keys.Count; i++)
            if (curve.keys[i].value < curve.keys[lowest].value) lowest = i;
        return curve.keys[lowest].time;
    }
}
