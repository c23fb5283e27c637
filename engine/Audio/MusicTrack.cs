namespace Engine.Audio;

/// <summary>One music clip the host streams while the <see cref="MusicPlayer"/> lists it, at <see cref="Volume"/>.</summary>
public sealed class MusicTrack
{
    internal MusicTrack(AudioClip clip, MusicTrack? alignWith)
    {
        Clip = clip;
        AlignWith = alignWith;
    }

    public AudioClip Clip { get; }

    /// <summary>
    /// The track playing when this one began: the host starts this one at that one's playing position (when the two
    /// are as long), so moods of one piece change in step. None: from the beginning.
    /// </summary>
    public MusicTrack? AlignWith { get; }

    /// <summary>Loudness from the cross-fade and the ducking, 0..1, before the player's music volume (as of <see cref="MusicPlayer.Update"/>).</summary>
    public float Volume { get; internal set; }

    // The fade this track is in: its weight when the fade began and where it is going.
    internal float WeightFrom;
    internal float WeightTo;
}
