/*
 * Checks that SetGamePaused stops game time and what runs on it, while frames and real time
 * continue. Waits runs one routine on each clock and stamps both ends in real time, so the test
 * can tell how long the pause held each of them back. The first test records the state just before
 * the pause, compares it after 100 paused frames and then resumes. The second covers audio groups
 * and the separate application pause.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests;

/// <summary>The player's pause: game time stands still while frames, real time and the interface go on.</summary>
public class GamePauseTests
{
    private sealed class Waits : Behaviour
    {
        /// <summary>
        /// -1 means the wait has not ended. Moved adds up game time, so it stands still while the
        /// delta is zero, even though updates may go on.
        /// </summary>
        public float GameDoneAt = -1, RealDoneAt = -1, Moved;

        protected internal override void OnFirstFrame()
        {
            StartRoutine(OnGameTime());
            StartRoutine(OnRealTime());
        }

        protected internal override void OnUpdate() => Moved += GameTime.DeltaTime;

        private IEnumerator OnGameTime()
        {
            yield return new WaitSeconds(1f);
            // Stamped in real time although the wait runs on game time, so the length of the pause
            // shows up in the value.
            GameDoneAt = GameTime.RealtimeSinceStartup;
        }

        private IEnumerator OnRealTime()
        {
            yield return new WaitRealSeconds(1f);
            RealDoneAt = GameTime.RealtimeSinceStartup;
        }
    }

    [Fact]
    public void A_pause_holds_game_time_routines_physics_and_effects_while_a_real_time_wait_goes_on()
    {
        using var engine = NewEngine();
        PhysicsWorld.Gravity = new(0, -9.81f, 0);
        var waits = new SceneObject("Waits").AddComponent<Waits>();
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 0.1f;
        ball.AddComponent<RigidBody>().Velocity = new Vector3(3, 0, 0);
        var smoke = new SceneObject("Smoke");
        // Inactive while its fields are set, so the effect starts playing with the final duration
        // and rate.
        smoke.SetActive(false);
        var effect = smoke.AddComponent<ParticleEffect>();
        effect.duration = 5f;
        effect.rateOverTime = 20f;
        smoke.SetActive(true);

        engine.StepSeconds(0.2f);
        var ballAt = ball.Transform.Position;
        int particles = effect.ParticleCount;
        float gameTime = engine.Timing.Time, moved = waits.Moved;
        engine.Runtime.SetGamePaused(true);
        Assert.True(GameTime.IsPaused);

        engine.Step(100); // two real seconds
        // Exact equality is right here: a paused frame must add nothing at all, not merely very
        // little.
        Assert.Equal(gameTime, engine.Timing.Time);
        Assert.Equal(moved, waits.Moved);
        Assert.Equal(-1, waits.GameDoneAt);
        // 0.2 s passed before the pause and the other 0.8 s during it, so the wait ends after
        // about 1 s in all.
        Assert.InRange(waits.RealDoneAt, 0.99f, 1.03f);
        Assert.Equal(ballAt, ball.Transform.Position);
        Assert.Equal(particles, effect.ParticleCount);

        engine.Runtime.SetGamePaused(false);
        // The game-time wait had used 0.2 s and needs 0.8 s more, so 0.85 s is just enough. In
        // real time it ends at about 0.2 + 2 + 0.8 = 3 s.
        engine.StepSeconds(0.85f);
        Assert.InRange(waits.GameDoneAt, 2.99f, 3.07f); // the rest of its second, after the two paused ones
        Assert.NotEqual(ballAt, ball.Transform.Position);
    }

    [Fact]
    public void The_game_pause_mutes_the_effects_but_not_the_interface_and_is_apart_from_the_application_pause()
    {
        using var engine = new TestEngine();
        var audio = engine.Runtime.GetSystem<AudioSystem>();
        engine.Runtime.SetGamePaused(true);
        Assert.Equal(0f, audio.VolumeOf(AudioGroup.Effects));
        Assert.Equal(1f, audio.VolumeOf(AudioGroup.Interface));

        // Focus lost and regained: the player's pause stays.
        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        // The two pauses are held apart, so ending the application's does not end the player's.
        Assert.True(engine.Runtime.IsGamePaused);
        engine.Runtime.SetGamePaused(false);
        Assert.Equal(1f, audio.VolumeOf(AudioGroup.Effects));
    }
}
