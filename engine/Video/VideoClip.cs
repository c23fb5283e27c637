using Engine.Data;
using StbImageSharp;

namespace Engine.Video;

/// <summary>
/// A short video: an animated GIF under the assets folder, decoded on first use into full-canvas RGBA frames with
/// their delays. As a data asset it is authored with its <see cref="file"/>. A GIF frame without a delay shows for
/// <see cref="DefaultFrameDelay"/> (as viewers do). A file that is missing or cannot be decoded logs one error
/// naming it, and the clip then has no frames (<see cref="IsValid"/> false).
/// </summary>
public sealed class VideoClip : DataAsset
{
    /// <summary>Seconds a frame shows when the file gives it no delay.</summary>
    public const double DefaultFrameDelay = 0.1;

    /// <summary>The GIF file, relative to the assets folder (e.g. "video/splash.gif").</summary>
    public string file = "";

    private VideoFrame[]? _frames;
    private bool _failed;

    /// <summary>A clip over a GIF file (relative to the assets folder, or a full path), decoded on first use.</summary>
    public static VideoClip FromFile(string assetsRelativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRelativePath);
        return new VideoClip { file = assetsRelativePath };
    }

    /// <summary>Decodes a GIF from <paramref name="stream"/> at once (a non-seekable stream is copied first). Throws <see cref="InvalidDataException"/> when it is not a readable GIF.</summary>
    public static VideoClip FromStream(Stream stream, string name = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        var clip = new VideoClip { file = name };
        clip.SetFrames(Decode(stream, name, out int w, out int h), w, h);
        return clip;
    }

    /// <summary>Frame width in pixels; 0 until decoded or when invalid.</summary>
    public int Width { get; private set; }

    /// <summary>Frame height in pixels; 0 until decoded or when invalid.</summary>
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

    /// <summary>True when the clip has at least one frame (decoding it now if needed).</summary>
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

    private bool EnsureLoaded()
    {
        if (_frames is not null) return _frames.Length > 0;
        if (_failed) return false;
        string label = AssetPath ?? file;
        try
        {
            if (string.IsNullOrEmpty(file)) throw new InvalidDataException("no file is set");
            string path = EngineRuntime.Current.Assets.PathOf(file);
            using var stream = File.OpenRead(path);
            SetFrames(Decode(stream, file, out int w, out int h), w, h);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _failed = true;
            Log.Error($"Video clip '{label}' could not be loaded: {e.Message}");
            return false;
        }
    }

    private void SetFrames(VideoFrame[] frames, int width, int height)
    {
        _frames = frames;
        Width = width;
        Height = height;
    }

    private static VideoFrame[] Decode(Stream stream, string name, out int width, out int height)
    {
        // The decoder seeks; it also hands out one buffer for every frame, so each frame is copied.
        Stream seekable = stream;
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            seekable = copy;
        }
        var frames = new List<VideoFrame>();
        width = height = 0;
        double time = 0;
        try
        {
            GifStructure.RejectUnsupported(seekable, name);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(seekable, ColorComponents.RedGreenBlueAlpha))
            {
                width = frame.Width;
                height = frame.Height;
                double delay = frame.DelayInMs > 0 ? frame.DelayInMs / 1000.0 : DefaultFrameDelay;
                frames.Add(new VideoFrame((byte[])frame.Data.Clone(), time, delay));
                time += delay;
            }
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            throw new InvalidDataException($"'{name}' is not a readable animated GIF ({e.Message}).", e);
        }
        finally
        {
            if (!ReferenceEquals(seekable, stream)) seekable.Dispose();
        }
        if (frames.Count == 0) throw new InvalidDataException($"'{name}' has no frames.");
        return frames.ToArray();
    }
}
