using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Convoy.App.Audio;

/// <summary>
/// Streams the engine's music tracks from their files (a few buffers decoded at a time, never the whole file), each
/// looping without a gap at the track's volume times the music's. A track the player lists for the first time starts
/// in step with the one it fades from when both are as long. A file that cannot be streamed is reported once and
/// stays silent.
/// </summary>
internal sealed class MusicStreams : IDisposable
{
    // Two tracks whose lengths differ by less than this are taken to be one piece in two arrangements.
    private const float SameLength = 0.05f;

    // Frames per half of a stream's buffer: about 0.19 s at 44.1 kHz, so a frame that stalls (a scene loading, the
    // first frames' quality measurement) runs out of music only after about 0.37 s, not raylib's default 0.09 s.
    private const int StreamBufferFrames = 8192;

    private readonly Dictionary<MusicTrack, Music> _playing = new();
    private readonly HashSet<AudioClip> _failed = new();
    private readonly List<MusicTrack> _gone = new();

    public void Update(MusicPlayer player, float musicVolume)
    {
        player.Update();
        var tracks = player.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!_playing.TryGetValue(track, out var music))
            {
                if (Start(track) is not { } started) continue;
                music = started;
            }
            Raylib.SetMusicVolume(music, track.Volume * musicVolume);
            Raylib.UpdateMusicStream(music);
        }
        foreach (var track in _playing.Keys)
            if (!Contains(tracks, track)) _gone.Add(track);
        foreach (var track in _gone)
        {
            _playing.Remove(track, out var gone);
            Raylib.StopMusicStream(gone);
            Raylib.UnloadMusicStream(gone);
        }
        _gone.Clear();
    }

    private Music? Start(MusicTrack track)
    {
        if (_failed.Contains(track.Clip)) return null;
        string? path = track.Clip.FullPath;
        if (path is null || !File.Exists(path))
        {
            _failed.Add(track.Clip);
            Log.Error($"Music '{track.Clip.Name}' was not found in the assets folder; it plays nothing.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var music = Raylib.LoadMusicStream(path);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            _failed.Add(track.Clip);
            Log.Error($"Music '{track.Clip.Name}' could not be streamed (.ogg and .wav are supported); it plays nothing.");
            return null;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, 0f);
        Raylib.PlayMusicStream(music);
        if (track.AlignWith is { } other && _playing.TryGetValue(other, out var playing)
            && MathF.Abs(Raylib.GetMusicTimeLength(playing) - Raylib.GetMusicTimeLength(music)) < SameLength)
            Raylib.SeekMusicStream(music, Raylib.GetMusicTimePlayed(playing));
        _playing.Add(track, music);
        return music;
    }

    private static bool Contains(IReadOnlyList<MusicTrack> tracks, MusicTrack track)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i] == track) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var music in _playing.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        _playing.Clear();
    }
}
