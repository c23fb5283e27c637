/*
 * Checks how a GIF becomes a VideoClip: frame pixels, timing, rejected input, and loading from
 * files and resources. GifWriter makes the input, with one palette colour and one delay per frame,
 * so a frame can be recognised from a single pixel and times follow from the delays. The file
 * tests write into a temporary assets folder, start an engine on that folder, and delete it at the
 * end.
 */
using Engine.Video;

namespace Engine.Tests.Video;

public class VideoClipTests
{
    [Fact]
    public void Frames_decode_to_their_own_pixels_in_any_order_and_the_delays_add_up_to_the_duration()
    {
        // Each pair is a palette index and a delay in hundredths of a second. The delays 10 + 25 +
        // 5 make 0.4 seconds, and the frames start at 0, 0.1 and 0.35.
        var gif = GifWriter.Write(4, 3, (1, 10), (2, 25), (3, 5));
        var clip = VideoClip.FromStream(new MemoryStream(gif));

        Assert.Equal(4, clip.Width);
        Assert.Equal(3, clip.Height);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.4, clip.Duration, 6);
        Assert.Equal(clip.Frames.Sum(f => f.Duration), clip.Duration, 6);
        Assert.Equal(new[] { 0.0, 0.1, 0.35 }, clip.Frames.Select(f => Math.Round(f.StartTime, 6)));
        // Decoded as asked for: forward, then back to the start (which decodes again from the first frame).
        foreach (int i in new[] { 0, 1, 2, 0, 2, 1 })
        {
            var pixels = clip.Frames[i].Pixels;
            // Four bytes per pixel: red, green, blue and alpha.
            Assert.Equal(4 * 3 * 4, pixels.Length);
            // Frame i was written with palette index i + 1. The last pixel is compared, so a frame
            // decoded only in part would fail.
            Assert.Equal(GifWriter.Palette[i + 1], pixels[^4..^1]);
            Assert.Equal(255, pixels[^1]);
        }
    }

    /// <summary>
    /// A frame owns its start time but not its end: 0.1 already belongs to frame 1. Times past the
    /// end give the last frame, and negative times the first.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.099, 0)]
    [InlineData(0.1, 1)]
    [InlineData(0.349, 1)]
    [InlineData(0.35, 2)]
    [InlineData(5.0, 2)]
    [InlineData(-1.0, 0)]
    public void Frame_index_at_a_time(double time, int expected)
    {
        var clip = VideoClip.FromStream(new MemoryStream(GifWriter.Write(2, 2, (1, 10), (2, 25), (3, 5))));
        Assert.Equal(expected, clip.FrameIndexAt(time));
    }

    [Fact]
    public void A_frame_without_a_delay_shows_for_the_default_time_and_a_non_seekable_stream_is_read()
    {
        // The first frame has a delay of 0 and gets DefaultFrameDelay instead; the second adds its
        // 20 hundredths.
        var gif = GifWriter.Write(2, 2, (1, 0), (2, 20));
        using var pipe = new NonSeekable(gif);
        var clip = VideoClip.FromStream(pipe);
        Assert.Equal(VideoClip.DefaultFrameDelay + 0.2, clip.Duration, 6);
    }

    [Fact]
    public void Garbage_is_reported_as_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => VideoClip.FromStream(new MemoryStream("not a gif at all"u8.ToArray())));
    }

    [Fact]
    public void A_frame_that_restores_the_previous_one_is_refused_before_the_decoder_sees_it()
    {
        // The decoder faults natively on this disposal and would end the process.
        var gif = GifWriter.Write(2, 2, disposal: 3, (1, 10), (2, 10));
        var e = Assert.Throws<InvalidDataException>(() => VideoClip.FromStream(new MemoryStream(gif), "Splash"));
        Assert.Contains("'Splash' frame 1 restores the previous frame", e.Message);
        // Disposal 2 still loads, so the refusal is limited to the method that restores the
        // previous frame.
        Assert.Equal(2, VideoClip.FromStream(new MemoryStream(GifWriter.Write(2, 2, disposal: 2, (1, 10), (2, 10)))).Frames.Count);
    }

    /// <summary>
    /// Holds its bytes like a MemoryStream but reports that it cannot seek, as a pipe or network
    /// stream would.
    /// </summary>
    private sealed class NonSeekable(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }

    [Fact]
    public void A_released_clip_reads_its_file_again_when_played_again()
    {
        // A new GUID per run keeps runs from sharing a folder.
        string assets = Path.Combine(Path.GetTempPath(), "convoy-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "video"));
        try
        {
            File.WriteAllBytes(Path.Combine(assets, "video", "clip.gif"), GifWriter.Write(2, 2, (1, 10), (2, 10)));
            // The clip path below is relative to this assets folder. The engine is disposed when
            // the try block ends, before the finally block deletes the folder.
            using var engine = new TestEngine(assetsPath: assets);
            var clip = VideoClip.FromFile("video/clip.gif");
            Assert.Equal(GifWriter.Palette[2], clip.Frames[1].Pixels[..3]);
            // Release drops the decoded data but leaves the clip usable: the reads below must load
            // it again from the file, which still has to exist.
            clip.Release();
            Assert.Equal(2, clip.FrameCount);
            Assert.Equal(GifWriter.Palette[1], clip.Frames[0].Pixels[..3]);
            Assert.Empty(engine.Log.Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_gif_under_resources_loads_as_a_clip_by_path()
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "resources", "Video"));
        try
        {
            File.WriteAllBytes(Path.Combine(assets, "resources", "Video", "Splash.gif"), GifWriter.Write(2, 2, (1, 30), (2, 30)));
            using var engine = new TestEngine(assetsPath: assets);
            // The path leaves out both the resources folder and the file extension.
            var clip = Engine.Data.Resources.Load<VideoClip>("Video/Splash");
            Assert.NotNull(clip);
            Assert.Equal(0.6, clip!.Duration, 6);
            // A missing resource gives null, not an exception.
            Assert.Null(Engine.Data.Resources.Load<VideoClip>("Video/Missing"));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
