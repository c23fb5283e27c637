using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Convoy.App.Audio;

/// <summary>
/// Plays the engine's sound requests through the audio device. Each clip is loaded once (a file from the
/// assets folder, or generated samples) and played through aliases that share its samples, so any number of
/// sources can play it at once; aliases are pooled. A source has one voice (which may loop) and any number of
/// one-shots. Without a device, requests are drained and dropped. Each sound's loudness is its request's volume
/// times its group's (<see cref="AudioSystem.VolumeOf"/>: the player's settings and the game's pause), applied to
/// playing sounds as soon as it changes; losing focus mutes everything. The music is streamed (<see cref="MusicStreams"/>).
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private readonly bool _device;
    private readonly Dictionary<AudioClip, ClipSounds?> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<(AudioSource Source, Voice Shot)> _oneShots = new();
    private readonly List<AudioSource> _finished = new();
    private readonly float[] _groupVolume = [1f, 1f, 1f];
    private readonly MusicStreams _music = new();
    private float _appliedMaster = -1f;

    public AudioBackend(bool device) => _device = device;

    /// <summary>Silences everything while the window is in the background.</summary>
    public bool Suspended { get; set; }

    public void Update(AudioSystem? system)
    {
        if (system is null) return;
        while (system.TryDequeue(out var request))
            if (_device) Apply(request);
        if (!_device) return;

        float master = Suspended ? 0f : 1f;
        if (master != _appliedMaster)
        {
            Raylib.SetMasterVolume(master);
            _appliedMaster = master;
        }
        for (int g = 0; g < _groupVolume.Length; g++)
        {
            float volume = system.VolumeOf((AudioGroup)g);
            if (volume == _groupVolume[g]) continue;
            _groupVolume[g] = volume;
            Revolume((AudioGroup)g);
        }
        KeepLoopsAndReclaim();
        _music.Update(system.Music, _groupVolume[(int)AudioGroup.Music]);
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
                if (Start(request) is { } shot) _oneShots.Add((request.Source, shot));
                break;
            case AudioRequestKind.Stop:
                StopVoice(request.Source);
                for (int i = _oneShots.Count - 1; i >= 0; i--)
                {
                    if (_oneShots[i].Source != request.Source) continue;
                    Raylib.StopSound(_oneShots[i].Shot.Sound);
                    _oneShots[i].Shot.Clip.Return(_oneShots[i].Shot.Sound);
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
        Raylib.SetSoundVolume(sound, request.Volume * _groupVolume[(int)request.Group]);
        Raylib.SetSoundPitch(sound, request.Pitch);
        Raylib.PlaySound(sound);
        return new Voice(sound, clip, request.Loop, request.Volume, request.Group);
    }

    private void Revolume(AudioGroup group)
    {
        float factor = _groupVolume[(int)group];
        foreach (var voice in _voices.Values)
            if (voice.Group == group) Raylib.SetSoundVolume(voice.Sound, voice.Volume * factor);
        foreach (var (_, shot) in _oneShots)
            if (shot.Group == group) Raylib.SetSoundVolume(shot.Sound, shot.Volume * factor);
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
            if (Raylib.IsSoundPlaying(_oneShots[i].Shot.Sound)) continue;
            _oneShots[i].Shot.Clip.Return(_oneShots[i].Shot.Sound);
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
        _music.Dispose();
        foreach (var voice in _voices.Values) Raylib.StopSound(voice.Sound);
        foreach (var (_, shot) in _oneShots) Raylib.StopSound(shot.Sound);
        _voices.Clear();
        _oneShots.Clear();
        foreach (var clip in _clips.Values) clip?.Dispose();
        _clips.Clear();
    }

    private readonly record struct Voice(Sound Sound, ClipSounds Clip, bool Loop, float Volume, AudioGroup Group);
}
