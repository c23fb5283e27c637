namespace Engine.Audio;

/// <summary>
/// One play or stop request for the host. <see cref="Volume"/> and <see cref="Pitch"/> are the values at the time of
/// the request (one-shots include their volume scale); the group's volume (<see cref="AudioSystem.VolumeOf"/>) is applied by the host.
/// </summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, bool Loop, AudioGroup Group = AudioGroup.Effects);
