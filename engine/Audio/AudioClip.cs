using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// A sound: either a file under the assets folder (.wav or .ogg, played by the host) or samples generated in code.
/// As a data asset it is authored with its <see cref="file"/>. <see cref="Length"/> is read from the file's header
/// when first asked (0 when the file is missing or unreadable; the host reports such a file when it loads it).
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>The sound file, relative to the assets folder (e.g. "audio/shot.wav").</summary>
    public string file = "";

    /// <summary>Streamed from the file as it plays instead of decoded whole (music). Default false.</summary>
    public bool stream;

    private float? _length;

    /// <summary>A clip over a file under the assets folder.</summary>
    public AudioClip()
    {
    }

    private AudioClip(float[] samples, int channels, int sampleRate, string name)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Name = name;
        _length = samples.Length / (float)(channels * sampleRate);
    }

    /// <summary>A clip over a sound file (relative to the assets folder, or a full path).</summary>
    public static AudioClip FromFile(string assetsRelativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRelativePath);
        return new AudioClip { file = assetsRelativePath };
    }

    /// <summary>A clip of generated samples (interleaved when <paramref name="channels"/> is 2, values in -1..1). The array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate is positive.");
        return new AudioClip(samples, channels, sampleRate, name);
    }

    /// <summary>A name for logs: the asset path, the file or the name given to generated samples.</summary>
    public string Name { get => _name ?? AssetPath ?? file; private init => _name = value; }

    private readonly string? _name;

    /// <summary>Generated samples; none for a file clip.</summary>
    public float[]? Samples { get; }

    public int Channels { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>The absolute path of the file for the host to load; none for generated clips.</summary>
    public string? FullPath => Samples is null && file.Length > 0 ? EngineRuntime.Current.Assets.PathOf(file) : null;

    /// <summary>Duration in seconds; 0 when unknown.</summary>
    public float Length => _length ??= ReadLength();

    private float ReadLength()
    {
        var path = FullPath;
        if (path is null) return 0f;
        try
        {
            using var stream = File.OpenRead(path);
            var info = AudioFileInfo.Read(stream, Path.GetExtension(path));
            Channels = info.Channels;
            SampleRate = info.SampleRate;
            return info.Length;
        }
        catch (IOException)
        {
            return 0f;
        }
        catch (UnauthorizedAccessException)
        {
            return 0f;
        }
    }
}
