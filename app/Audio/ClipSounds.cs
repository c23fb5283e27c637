/*
 * Holds one loaded sound and hands out aliases of it, so that a clip can overlap itself without
 * loading its samples again. Load builds the source sound from memory or from a file; Rent reuses
 * an idle alias or makes one, and Return makes it available again. A reused alias keeps its last
 * volume and pitch, so the renter sets both before playing.
 */
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Convoy.App.Audio;

/// <summary>One clip's samples on the device and a pool of aliases that play them.</summary>
internal sealed class ClipSounds : IDisposable
{
    private readonly Sound _source;
    private readonly Stack<Sound> _free = new();
    private readonly List<Sound> _aliases = new();

    private ClipSounds(Sound source) => _source = source;

    /// <summary>Loads <paramref name="clip"/>; none, after one log line, when it cannot be played.</summary>
    public static unsafe ClipSounds? Load(AudioClip clip)
    {
        Sound sound;
        if (clip.Samples is { } samples)
        {
            fixed (float* data = samples)
            {
                // The count is per channel: 88200 floats in two channels make 44100. The array is
                // pinned only for this load, as raylib copies the samples into its own buffer.
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FullPath is { } path && File.Exists(path))
        {
            sound = Raylib.LoadSound(path);
        }
        else
        {
            Log.Error($"Sound '{clip.Name}' was not found in the assets folder; it plays nothing.");
            return null;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"Sound '{clip.Name}' could not be read (.wav and .ogg are supported); it plays nothing.");
            return null;
        }
        return new ClipSounds(sound);
    }

    public Sound Rent()
    {
        if (_free.TryPop(out var sound)) return sound;
        sound = Raylib.LoadSoundAlias(_source);
        _aliases.Add(sound);
        return sound;
    }

    /// <summary>
    /// Return an alias once, and only when it is silent; otherwise two renters could control the
    /// same sound.
    /// </summary>
    public void Return(Sound sound) => _free.Push(sound);

    public void Dispose()
    {
        // Aliases go first because they point into the source's sample buffer. The list holds
        // rented ones as well as idle ones.
        foreach (var alias in _aliases) Raylib.UnloadSoundAlias(alias);
        Raylib.UnloadSound(_source);
    }
}
