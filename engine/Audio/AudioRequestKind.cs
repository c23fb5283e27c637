namespace Engine.Audio;

/// <summary>What the host is asked to do with a sound.</summary>
public enum AudioRequestKind
{
    /// <summary>Start the source's voice (replacing what it played).</summary>
    Play = 0,

    /// <summary>Play a clip once on the source, alongside its other sounds.</summary>
    PlayOneShot = 1,

    /// <summary>Stop everything the source plays.</summary>
    Stop = 2,
}
