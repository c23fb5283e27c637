using Engine.Animation;
using Engine.Audio;

/// <summary>The music's two moods and how it moves between them: the curves of the cross-fade and of the ducking under explosions.</summary>
public sealed class MusicMoods : DataAsset
{
    /// <summary>The start and end screens.</summary>
    public AudioClip startTrack = null!;

    /// <summary>Play.</summary>
    public AudioClip gameTrack = null!;

    /// <summary>The new mood's share over the cross-fade's seconds, from 0 to 1.</summary>
    public AnimationCurve crossFade = AnimationCurve.EaseInOut(0f, 0f, 1.5f, 1f);

    /// <summary>The music's loudness factor over the seconds after an explosion: 1, down, and back to 1.</summary>
    public AnimationCurve duck = new();
}
