using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// Keyframed motion of an object and its descendants: transform tracks and active-flag tracks over
/// <see cref="length"/> seconds, played once (holding the last pose) or looped. Shared by every controller
/// that plays it; do not change it while it plays.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds of one play. Must be above 0. Default 1.</summary>
    public float length = 1f;

    /// <summary>Start again from the beginning after <see cref="length"/>; otherwise hold the end.</summary>
    public bool loop;

    public List<TransformTrack> tracks = new();

    public List<ActiveTrack> activeTracks = new();

    /// <summary>The time within one play at which a state that has played <paramref name="time"/> seconds samples this clip.</summary>
    internal float LocalTime(float time)
    {
        if (time <= 0f) return 0f;
        if (!loop) return time < length ? time : length;
        float t = time % length;
        return t;
    }

    protected internal override void OnLoaded() => Validate();

    /// <summary>Checks the clip's data; throws <see cref="InvalidDataException"/> naming the bad track.</summary>
    public void Validate()
    {
        string name = AssetPath ?? "animation clip";
        if (!(length > 0f) || !float.IsFinite(length)) throw new InvalidDataException($"{name}: length must be a positive number of seconds (is {length}).");
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i] ?? throw new InvalidDataException($"{name}: track {i} is empty.");
            if (track.path is null) throw new InvalidDataException($"{name}: track {i} has no path (use \"\" for the object itself).");
            if (track.x is null && track.y is null && track.z is null) throw new InvalidDataException($"{name}: track {i} ({track.path} {track.property}) has no curve.");
            track.x?.Validate($"{name}: track {i} x");
            track.y?.Validate($"{name}: track {i} y");
            track.z?.Validate($"{name}: track {i} z");
        }
        for (int i = 0; i < activeTracks.Count; i++)
        {
            var track = activeTracks[i] ?? throw new InvalidDataException($"{name}: active track {i} is empty.");
            if (track.path is null) throw new InvalidDataException($"{name}: active track {i} has no path (use \"\" for the object itself).");
            if (track.keys.Count == 0) throw new InvalidDataException($"{name}: active track {i} ({track.path}) has no keys.");
            for (int k = 1; k < track.keys.Count; k++)
                if (!(track.keys[k].time > track.keys[k - 1].time))
                    throw new InvalidDataException($"{name}: active track {i} ({track.path}) key {k} does not come after key {k - 1}.");
        }
    }
}
