/*
 * Checks when a VideoPlayer starts, advances, ends, loops and reports errors. The tests drive time
 * by stepping an engine with a fixed frame time, so the number of steps decides which frame shows
 * and when EndReached fires. Most use the three-frame clip from Clip, which lasts 0.4 seconds, or
 * eight steps of 0.05. Faulty clips are checked through the error log, since Play does not throw
 * for them.
 */
using Engine.Video;

namespace Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// The component is added to an active object before it has a clip, so the tests start playback
    /// themselves with Play.
    /// </summary>
    private static VideoPlayer MakePlayer(VideoClip? clip)
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.clip = clip;
        return player;
    }

    /// <summary>
    /// Frames start at 0, 0.1 and 0.35 seconds, and the clip ends at 0.4.
    /// </summary>
    private static VideoClip Clip() => VideoClip.FromStream(new MemoryStream(GifWriter.Write(2, 2, (1, 10), (2, 25), (3, 5))));

    [Fact]
    public void End_reached_fires_once_per_play_after_the_last_frame_has_shown()
    {
        // At 0.05 per step the three frames last exactly 2, 5 and 1 steps.
        using var engine = new TestEngine(frameTime: 0.05f);
        var player = MakePlayer(Clip());
        var ends = new List<float>();
        player.EndReached += p =>
        {
            Assert.Same(player, p);
            ends.Add(GameTime.Time);
        };
        player.Play();
        float started = GameTime.Time;
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.CurrentFrameIndex);

        engine.Step(2);
        Assert.Equal(1, player.CurrentFrameIndex);
        Assert.Equal(0.1, player.Time, 5);
        // Seven steps in total make 0.35 seconds, the start of the last frame. It must still show
        // for one step, so no end is reported yet.
        engine.Step(5);
        Assert.Equal(2, player.CurrentFrameIndex);
        Assert.True(player.IsPlaying);
        Assert.Empty(ends);

        // The eighth step reaches 0.4 seconds, the end of the clip.
        engine.Step();
        Assert.False(player.IsPlaying);
        Assert.Single(ends);
        Assert.Equal(started + 0.4f, ends[0], 4);
        Assert.Equal(2, player.CurrentFrameIndex); // the last frame stays

        // Far longer than another pass, to show that a finished player does not report its end
        // again.
        engine.Step(20);
        Assert.Single(ends);

        // Playing again starts over from the first frame; 12 steps are more than the eight needed,
        // so exactly one more end is added.
        player.Play();
        engine.Step(12);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Stopping_raises_nothing_and_a_looping_player_reports_every_wrap()
    {
        using var engine = new TestEngine(frameTime: 0.05f);
        var player = MakePlayer(Clip());
        int ends = 0;
        player.EndReached += _ => ends++;
        player.Play();
        // Half of the eight steps, so Stop comes in the middle of the clip. The 20 steps after it
        // would reach the end if the player were still running.
        engine.Step(4);
        player.Stop();
        engine.Step(20);
        Assert.Equal(0, ends);
        Assert.False(player.IsPlaying);

        player.loop = true;
        player.Play();
        // Wraps fall at steps 8, 16 and 24. The extra step leaves room for rounding and stays well
        // short of a fourth wrap at 32.
        engine.Step(1 + 8 * 3);
        Assert.Equal(3, ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_player_without_a_clip_never_plays_and_says_so_once()
    {
        using var engine = new TestEngine();
        var player = MakePlayer(null);
        // Two calls and three frames give the error several chances to repeat, but it may be
        // logged only once.
        player.Play();
        player.Play();
        engine.Step(3);
        Assert.False(player.IsPlaying);
        var errors = engine.Log.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("no clip", errors[0]);
    }

    [Theory]
    [InlineData("video/missing.gif", false)]
    [InlineData("video/broken.gif", true)]
    public void A_clip_that_cannot_be_loaded_never_plays_and_is_reported_once(string file, bool writeGarbage)
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "video"));
        try
        {
            // Four bytes that are no GIF. In the other case the file is simply absent, so both a
            // failed open and a failed decode are covered.
            if (writeGarbage) File.WriteAllBytes(Path.Combine(assets, file), [1, 2, 3, 4]);
            using var engine = new TestEngine(assetsPath: assets);
            // FromFile must not throw for either file; the failure shows later, as a player that
            // does not play and a single logged error naming the file.
            var player = MakePlayer(VideoClip.FromFile(file));
            player.Play();
            player.Play();
            engine.Step(3);
            Assert.False(player.IsPlaying);
            Assert.Null(player.CurrentFrame);
            var errors = engine.Log.Messages(LogLevel.Error);
            Assert.Single(errors);
            Assert.Contains(file, errors[0]);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_clip_file_under_the_assets_folder_plays_on_activation()
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "video"));
        try
        {
            File.WriteAllBytes(Path.Combine(assets, "video/splash.gif"), GifWriter.Write(3, 2, (1, 50), (2, 50)));
            using var engine = new TestEngine(assetsPath: assets, frameTime: 0.1f);
            var o = new SceneObject("Splash");
            // Kept inactive until the clip is assigned, because activation is what starts
            // playback. There is no call to Play in this test.
            o.SetActive(false);
            var player = o.AddComponent<VideoPlayer>();
            player.clip = VideoClip.FromFile("video/splash.gif");
            o.SetActive(true);
            Assert.True(player.IsPlaying);
            Assert.Equal(3, player.Width);
            Assert.Equal(GifWriter.Palette[1], player.CurrentFrame!.Pixels[..3]);

            o.SetActive(false); // deactivating stops it
            Assert.False(player.IsPlaying);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Calls Play from inside a running frame, where the other tests call it between frames. Player
    /// must be set before the first step.
    /// </summary>
    private sealed class StartsVideo : Behaviour
    {
        public VideoPlayer? Player;
        protected internal override void OnFirstFrame() => Player!.Play();
    }

    [Fact]
    public void A_play_started_during_a_frame_shows_the_first_frame_for_that_frame()
    {
        using var engine = new TestEngine(frameTime: 0.05f);
        var player = MakePlayer(Clip());
        player.SceneObject.AddComponent<StartsVideo>().Player = player;
        engine.Step();
        Assert.True(player.IsPlaying);
        // The frame in which Play was called adds no time, or this would read 0.05 and the first
        // frame would be cut short.
        Assert.Equal(0, player.Time);
        engine.Step(2);
        // Only the two later steps count: 2 × 0.05 = 0.1.
        Assert.Equal(0.1, player.Time, 5);
    }
}
