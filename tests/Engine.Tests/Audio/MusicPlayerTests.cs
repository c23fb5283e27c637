/*
 * Checks the music player of a TestEngine by comparing track volumes with the values its fade and
 * duck curves give at the same moment. Tests start a track, step the engine in fixed frames and
 * read volumes through VolumeOf, which updates the player first. The clips and the fade curve are
 * shared by the tests, and clips are told apart by reference.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Testing;

namespace Engine.Tests.Audio;

/// <summary>The music: cross-fades and ducks that follow their curves in real time, and tracks that outlive scenes.</summary>
public class MusicPlayerTests
{
    private static readonly AudioClip Calm = AudioClip.Create("calm", new float[8], 1, 8000);
    private static readonly AudioClip Busy = AudioClip.Create("busy", new float[8], 1, 8000);

    // An eased rise over 1 s, so a curve that is not a straight line is what the volumes must follow.
    private static readonly AnimationCurve Fade = new(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.7f, 1f, 1f), new Keyframe(1f, 1f));

    /// <summary>
    /// Updating first lets a call such as Duck show without an engine step. Reading twice in one
    /// frame does not move a fade on, as the tests do so for two clips. A clip without a track
    /// gives 0, so use the track count to tell dropped from silent.
    /// </summary>
    private static float VolumeOf(MusicPlayer music, AudioClip clip)
    {
        music.Update();
        foreach (var t in music.Tracks)
            if (t.Clip == clip) return t.Volume;
        return 0f;
    }

    [Fact]
    public void A_cross_fade_follows_its_curve_in_real_time_and_drops_the_faded_track_at_its_end()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        var music = engine.Runtime.Audio.Music;
        // A constant curve of 1 brings the track in at full volume at once.
        music.CrossFadeTo(Calm, AnimationCurve.Constant(1f));
        Assert.Equal(1f, VolumeOf(music, Calm));

        music.CrossFadeTo(Busy, Fade);
        music.CrossFadeTo(Busy, Fade); // asking again changes nothing
        Assert.Same(Calm, music.Tracks[0].Clip);
        Assert.Same(music.Tracks[0], music.Tracks[1].AlignWith); // the new mood starts in step with the old
        engine.Runtime.SetGamePaused(true); // real time: a pause does not hold the fade
        for (int frame = 1; frame <= 9; frame++)
        {
            engine.Step();
            // At frame 4 the curve is at its 0.4 s key, so Busy plays at 0.7 and Calm at 0.3. The
            // loop stops before 1 s, where Calm is dropped.
            float share = Fade.Evaluate(frame * 0.1f);
            Assert.Equal(share, VolumeOf(music, Busy), 4);
            Assert.Equal(1f - share, VolumeOf(music, Calm), 4);
        }
        engine.Step(2);
        Assert.Equal(1f, VolumeOf(music, Busy));
        Assert.Single(music.Tracks);
        Assert.Same(Busy, music.Current);
    }

    [Fact]
    public void A_track_called_back_mid_fade_returns_from_where_it_is()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        var music = engine.Runtime.Audio.Music;
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        music.CrossFadeTo(Calm, AnimationCurve.Constant(1f));
        music.CrossFadeTo(Busy, linear);
        engine.Step(4);
        Assert.Equal(0.6f, VolumeOf(music, Calm), 4);
        music.CrossFadeTo(Calm, linear);
        Assert.Equal(2, music.Tracks.Count); // the same two tracks, no third
        engine.Step(5);
        // Calm climbs from 0.6 to 1 and is halfway there, at 0.8, while Busy falls from 0.4 to
        // 0.2. A fade restarted from silence would give Calm 0.5.
        Assert.Equal(0.6f + 0.4f * 0.5f, VolumeOf(music, Calm), 4);
        Assert.Equal(0.4f * 0.5f, VolumeOf(music, Busy), 4);
    }

    [Fact]
    public void A_duck_follows_its_curve_a_second_duck_while_low_holds_the_dip_and_a_source_marked_loud_ducks()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        var music = engine.Runtime.Audio.Music;
        var duck = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.3f), new Keyframe(0.5f, 0.3f), new Keyframe(1.5f, 1f));
        music.DuckCurve = duck;
        music.CrossFadeTo(Calm, AnimationCurve.Constant(1f));

        var boom = new SceneObject("Boom").AddComponent<AudioSource>();
        boom.ducksMusic = true;
        // No call to Duck is made here: playing on a source marked this way starts the dip.
        boom.PlayOneShot(Busy);
        for (int frame = 1; frame <= 7; frame++)
        {
            engine.Step();
            Assert.Equal(duck.Evaluate(frame * 0.1f), VolumeOf(music, Calm), 4);
        }
        music.Duck(); // 0.7 s in, on the way back up: held at the floor again
        Assert.Equal(0.3f, VolumeOf(music, Calm), 4);
        // Timing fits a curve rejoined at its 0.2 s key: 0.3 s later is 0.5, still the floor, and
        // another second reaches 1.5, full volume.
        engine.Step(3);
        Assert.Equal(0.3f, VolumeOf(music, Calm), 4);
        engine.Step(10);
        Assert.Equal(1f, VolumeOf(music, Calm));

        var quiet = new SceneObject("Quiet").AddComponent<AudioSource>();
        quiet.PlayOneShot(Busy);
        Assert.Equal(1f, VolumeOf(music, Calm));
    }

    [Fact]
    public void The_music_plays_on_across_a_scene_load()
    {
        // Declared before the engine so that it is disposed after it. Scenes are loaded by their
        // position in the build list.
        using var assets = new AssetsFolder(
            ("build.json", """{ "scenes": ["One", "Two"] }"""),
            ("scenes/One.json", """{ "objects": [ { "name": "A" } ] }"""),
            ("scenes/Two.json", """{ "objects": [ { "name": "B" } ] }"""));
        using var engine = new TestEngine(assetsPath: assets.Path);
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step();
        var music = engine.Runtime.Audio.Music;
        music.CrossFadeTo(Calm, AnimationCurve.Constant(1f));
        engine.Runtime.Scenes.LoadScene(1);
        engine.Step(3);
        Assert.Same(Calm, music.Current);
        Assert.Equal(1f, VolumeOf(music, Calm));
    }
}
