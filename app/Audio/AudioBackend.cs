using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Convoy.App.Audio;

/// <summary>
/// Plays the engine's sound requests through the audio device. Each clip is loaded once (a file from the
/// assets folder, or generated samples) and played through aliases that share its samples, so any number of
/// sources can play it at once; aliases are pooled. A source has one voice (which may loop) and any number of
/// one-shots. Without a device, requests are drained and dropped. Master volume and mute come from the
/// <see cref="AudioSystem"/>; losing focus mutes as well.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private readonly bool _device;
    private readonly Dictionary<AudioClip, ClipSounds?> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<(AudioSource Source, Sound Sound, ClipSounds Clip)> _oneShots = new();
    private readonly List<AudioSource> _finished = new();
    private float _appliedVolume = -1f;

    public AudioBackend(bool device) => _device = device;

    /// <summary>Silences everything while the window is in the background.</summary>
    public bool Suspended { get; set; }

    public void Update(AudioSystem? system)
    {
        if (system is null) return;
        while (system.TryDequeue(out var request))
            if (_device) Apply(request);
        if (!_device) return;

        float volume = system.Muted || Suspended ? 0f : system.MasterVolume;
        if (volume != _appliedVolume)
        {
            Raylib.SetMasterVolume(volume);
            _appliedVolume = volume;
        }
        KeepLoopsAndReclaim();
    }

    private void Apply(in AudioRequest request)
    {
        switch (request.Kind)
        {
            case AudioRequestKind.Play:
                StopVoice(request.Source);
                if (Start(request) is { } voice) _voices[request.Source] = voice;
                break;
            case AudioRequestKind.PlayOneShot:
                if (Start(request) is { } shot) _oneShots.Add((request.Source, shot.Sound, shot.Clip));
                break;
            case AudioRequestKind.Stop:
                StopVoice(request.Source);
                for (int i = _oneShots.Count - 1; i >= 0; i--)
                {
                    if (_oneShots[i].Source != request.Source) continue;
                    Raylib.StopSound(_oneShots[i].Sound);
                    _oneShots[i].Clip.Return(_oneShots[i].Sound);
                    _oneShots.RemoveAt(i);
                }
                break;
        }
    }

    private Voice? Start(in AudioRequest request)
    {
        if (request.Clip is null) return null;
        var clip = Sounds(request.Clip);
        if (clip is null) return null;
        var sound = clip.Rent();
        Raylib.SetSoundVolume(sound, request.Volume);
        Raylib.SetSoundPitch(sound, request.Pitch);
        Raylib.PlaySound(sound);
        return new Voice(sound, clip, request.Loop);
    }

    private void StopVoice(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        voice.Clip.Return(voice.Sound);
    }

    private void KeepLoopsAndReclaim()
    {
        foreach (var (source, voice) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop && source.Exists) Raylib.PlaySound(voice.Sound);
            else _finished.Add(source);
        }
        foreach (var source in _finished) StopVoice(source);
        _finished.Clear();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i].Sound)) continue;
            _oneShots[i].Clip.Return(_oneShots[i].Sound);
            _oneShots.RemoveAt(i);
        }
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached)) return cached;
        var loaded = ClipSounds.Load(clip);
        _clips.Add(clip, loaded);
        return loaded;
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) Raylib.StopSound(voice.Sound);
        foreach (var shot in _oneShots) Raylib.StopSound(shot.Sound);
        _voices.Clear();
        _oneShots.Clear();
        foreach (var clip in _clips.Values) clip?.Dispose();
        _clips.Clear();
    }

    private readonly record struct Voice(Sound Sound, ClipSounds Clip, bool Loop);
}
