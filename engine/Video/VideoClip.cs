using Engine.Data;
using StbImageSharp;

namespace Engine.Video;

/// <summary>
/// A short video: an animated GIF under the assets folder. On first use the file is read and its frames' timing
/// taken from its blocks; pixels are decoded as the clip plays, one full-canvas RGBA frame at a time, so a clip
/// holds its compressed file and one frame, not every frame decoded. <see cref="Release"/> lets both go (a player
/// does when it stops or goes away); the next use reads the file again. As a data asset it is authored with its
/// <see cref="file"/>. A GIF frame without a delay shows for <see cref="DefaultFrameDelay"/> (as viewers do). A file
/// that is missing or is no GIF logs one error naming it, and the clip then has no frames (<see cref="IsValid"/> false).
/// </summary>
public sealed class VideoClip : DataAsset
{
    /// <summary>Seconds a frame shows when the file gives it no delay.</summary>
    public const double DefaultFrameDelay = 0.1;

    /// <summary>The GIF file, relative to the assets folder (e.g. "video/splash.gif").</summary>
    public string file = "";

    private VideoFrame[]? _frames;
    private bool _failed;
    private byte[]? _data;
    private IEnumerator<AnimatedFrameResult>? _decoder;
    private MemoryStream? _decoderStream;
    private int _decodedIndex = -1;
    private byte[]? _pixels;
    private bool _readFromFile;

    /// <summary>A clip over a GIF file (relative to the assets folder, or a full path), read on first use.</summary>
    public static VideoClip FromFile(string assetsRelativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRelativePath);
        return new VideoClip { file = assetsRelativePath };
    }

    /// <summary>A clip over a GIF read from <paramref name="stream"/> now. Throws <see cref="InvalidDataException"/> when it is not a readable GIF.</summary>
    public static VideoClip FromStream(Stream stream, string name = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        var clip = new VideoClip { file = name };
        clip.Open(copy.ToArray(), name);
        return clip;
    }

    /// <summary>Frame width in pixels; 0 until read or when invalid.</summary>
    public int Width { get; private set; }

    /// <summary>Frame height in pixels; 0 until read or when invalid.</summary>
    public int Height { get; private set; }

    /// <summary>The frames in order; empty when the clip could not be loaded.</summary>
    public IReadOnlyList<VideoFrame> Frames => EnsureLoaded() ? _frames! : Array.Empty<VideoFrame>();

    public int FrameCount => Frames.Count;

    /// <summary>The sum of the frames' delays in seconds.</summary>
    public double Duration
    {
        get
        {
            var frames = Frames;
            return frames.Count == 0 ? 0 : frames[^1].StartTime + frames[^1].Duration;
        }
    }

    /// <summary>True when the clip has at least one frame (reading the file now if needed).</summary>
    public bool IsValid => EnsureLoaded();

    /// <summary>The index of the frame shown at <paramref name="time"/> seconds (clamped to the clip).</summary>
    public int FrameIndexAt(double time)
    {
        var frames = Frames;
        if (frames.Count == 0) return -1;
        int lo = 0, hi = frames.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (frames[mid].StartTime <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Lets the compressed file and the decoded frame go; the clip reads its file again when next used.</summary>
    public void Release()
    {
        _decoder?.Dispose();
        _decoder = null;
        _decoderStream?.Dispose();
        _decoderStream = null;
        _decodedIndex = -1;
        _pixels = null;
        // A clip made from a stream has nothing to read again, so it keeps its bytes.
        if (_readFromFile) _data = null;
    }

    // Frames decode in order (each builds on the one before), so going back starts again from the first.
    internal byte[] PixelsOf(int index)
    {
        if (index == _decodedIndex && _pixels is not null) return _pixels;
        if (_data is null && !Reload()) return Blank();
        if (_decoder is null || index < _decodedIndex) Restart();
        try
        {
            while (_decodedIndex < index)
            {
                if (!_decoder!.MoveNext()) break;
                _decodedIndex++;
                _pixels = _decoder.Current.Data;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Video clip '{AssetPath ?? file}' frame {_decodedIndex + 2} could not be decoded: {e.Message}");
            _decodedIndex = int.MaxValue;
        }
        return _pixels ?? Blank();
    }

    private byte[] Blank() => _pixels ??= new byte[Math.Max(Width * Height * 4, 4)];

    private void Restart()
    {
        _decoder?.Dispose();
        _decoderStream?.Dispose();
        _decoderStream = new MemoryStream(_data!, writable: false);
        _decoder = ImageResult.AnimatedGifFramesFromStream(_decoderStream, ColorComponents.RedGreenBlueAlpha).GetEnumerator();
        _decodedIndex = -1;
    }

    private string SafePath()
    {
        try
        {
            return string.IsNullOrEmpty(file) ? "" : EngineRuntime.Current.Assets.PathOf(file);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            return "";
        }
    }

    private bool Reload()
    {
        try
        {
            _data = File.ReadAllBytes(SafePath());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Video clip '{AssetPath ?? file}' could not be read again: {e.Message}");
            return false;
        }
    }

    private bool EnsureLoaded()
    {
        if (_frames is not null) return _frames.Length > 0;
        if (_failed) return false;
        string label = AssetPath ?? file;
        try
        {
            if (string.IsNullOrEmpty(file)) throw new InvalidDataException("no file is set");
            string path = EngineRuntime.Current.Assets.PathOf(file);
            Open(File.ReadAllBytes(path), file);
            _readFromFile = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _failed = true;
            Log.Error($"Video clip '{label}' could not be loaded: {e.Message}");
            return false;
        }
    }

    private void Open(byte[] data, string name)
    {
        using var stream = new MemoryStream(data, writable: false);
        var (width, height, delays) = GifStructure.Scan(stream, name);
        var frames = new VideoFrame[delays.Count];
        double time = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            double delay = delays[i] > 0 ? delays[i] / 1000.0 : DefaultFrameDelay;
            frames[i] = new VideoFrame(this, i, time, delay);
            time += delay;
        }
        _data = data;
        _frames = frames;
        Width = width;
        Height = height;
    }
}
