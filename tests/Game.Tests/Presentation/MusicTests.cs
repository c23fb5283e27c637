/*
 * Plays the game scene through a GamePlayer and compares what the music system reports with the
 * curves in the "Music/Moods" asset. Each test loads scene 1, runs two frames so the music is up,
 * then evaluates a curve at the time elapsed since the change and expects the same volume or duck
 * factor. Track volumes are read after a call to music.Update, which brings them to the clock
 * value the curve is evaluated at.
 */
using Convoy.Playtest;
using Engine.Audio;
using Engine.Data;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>The game scene's music: the start mood under the start screen, the game mood in play, changed along the authored cross-fade.</summary>
[Collection("Process-wide state")]
public class MusicTests
{
    [Fact]
    public void The_start_screen_plays_the_start_mood_and_starting_the_level_cross_fades_to_the_game_mood_along_the_authored_curve()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, seed: 3);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(2);
        var moods = AssetDatabase.LoadAsset<MusicMoods>("Music/Moods");
        var music = engine.Runtime.Audio.Music;
        Assert.Same(moods.startTrack, music.Current);
        Assert.True(moods.startTrack.stream && moods.gameTrack.stream, "the music is decoded whole instead of streamed");
        // The cast drops a part frame, so two more frames make sure the fade is over.
        player.Frames((int)(moods.crossFade.Duration / engine.FrameTime) + 2); // the start mood has faded in from silence
        music.Update();
        Assert.Equal(1f, Assert.Single(music.Tracks).Volume);

        engine.TapKey(Key.Return);
        player.Frame();
        Assert.Equal(PlayerStart, player.Manager.CurrentState);
        player.Frame();
        Assert.Same(moods.gameTrack, music.Current);
        // The change is counted from the start of the frame just run, hence one frame time back.
        double began = engine.Timing.RealtimePrecise - engine.FrameTime;
        float duration = moods.crossFade.Duration;
        Assert.InRange(duration, 0.3f, 5f);
        while (engine.Timing.RealtimePrecise - began < duration)
        {
            music.Update();
            float share = moods.crossFade.Evaluate((float)(engine.Timing.RealtimePrecise - began));
            Assert.Equal(share, music.Tracks.First(t => t.Clip == moods.gameTrack).Volume, 3);
            // The outgoing track mirrors the incoming one: at a share of 0.3 it plays at 0.7. Both
            // tracks must stay listed until the fade ends, or First throws.
            Assert.Equal(1f - share, music.Tracks.First(t => t.Clip == moods.startTrack).Volume, 3);
            player.Frame();
        }
        player.Frames(2);
        music.Update();
        Assert.Equal(moods.gameTrack, Assert.Single(music.Tracks).Clip);
    }

    [Theory]
    [InlineData("Effects/Explosion")]
    [InlineData("Effects/VehicleExplosion")]
    public void An_explosion_ducks_the_music_along_the_authored_curve(string explosion)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, seed: 3);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(2);
        var moods = AssetDatabase.LoadAsset<MusicMoods>("Music/Moods");
        var music = engine.Runtime.Audio.Music;
        SceneObject.Instantiate(AssetDatabase.LoadTemplate(explosion));
        player.Frame();
        // One frame has run since the explosion appeared, so the duck is one frame time into its
        // curve.
        float into = engine.FrameTime;
        Assert.Equal(moods.duck.Evaluate(into), music.DuckFactor, 3);
        Assert.True(music.DuckFactor < 1f, "the explosion did not duck the music");
        player.Frames((int)(moods.duck.Duration / engine.FrameTime) + 2);
        Assert.Equal(1f, music.DuckFactor);
    }
}
