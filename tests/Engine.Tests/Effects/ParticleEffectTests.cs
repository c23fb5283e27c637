/*
 * Plays particle effects in a stepped engine and checks their emission, lifetime, motion and stop
 * actions. Burst builds an effect on an inactive object, applies the test's own settings and then
 * activates it, which starts the play unless playOnActivate is off. Particles appear and age only
 * as the engine steps, so counts are read after a known number of frames. Several tests use a
 * lifetime much longer than the run, so that the count equals what was emitted.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Short enough that the 0.2 s default emission spans four frames and the 0.5 s default
    /// lifetime spans ten.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>A one-shot burst effect, added inactive so the fields are set before it plays.</summary>
    private static ParticleEffect Burst(int count, float lifetime = 0.5f, Action<ParticleEffect>? setup = null)
    {
        var o = new SceneObject("Explosion");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        // With the rate at 0, the burst at time 0 is the only source of particles, and by default
        // it outlives the 0.2 s of emission.
        e.duration = 0.2f;
        e.rateOverTime = 0f;
        e.bursts.Add(new ParticleBurst(0f, count));
        e.startLifetime = new FloatRange(lifetime);
        // Runs after the defaults so that it can replace them, and before activation so that the
        // first play already uses its values.
        setup?.Invoke(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void A_burst_emits_its_count_at_once_and_particles_die_at_the_end_of_their_lifetime()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(20, lifetime: 0.5f);
        engine.Step();
        Assert.Equal(20, e.ParticleCount);
        Assert.Equal(20, e.Particles.Length);
        engine.Step(8); // 0.45 s
        Assert.Equal(20, e.ParticleCount);
        // Emission ended at 0.2 s, yet the effect still counts as playing because particles are
        // alive.
        Assert.True(e.IsPlaying);
        // Two steps reach 0.55 s, so the result does not hang on rounding at exactly 0.5 s.
        engine.Step(2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void The_pool_caps_live_particles_from_bursts_and_rate()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        // The burst alone asks for four times the cap, and the rate asks for 5 more each frame.
        // With a 10 s lifetime nothing dies in this half second, so only the cap can hold the
        // count at 5.
        var e = Burst(20, lifetime: 10f, setup: x =>
        {
            x.maxParticles = 5;
            x.rateOverTime = 100f;
            x.loop = true;
        });
        engine.Step(10);
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void Rate_emission_spreads_particles_over_the_play_and_a_loop_repeats_its_bursts()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        // A burst of 0 leaves the rate as the only source. At 10 per second, half a second gives
        // about 5, and the one-second play ends with about 10 however long the engine runs on; the
        // ranges allow one particle either way.
        var rate = Burst(0, lifetime: 10f, setup: x =>
        {
            x.duration = 1f;
            x.rateOverTime = 10f;
        });
        engine.StepSeconds(0.5f);
        Assert.InRange(rate.ParticleCount, 4, 6);
        engine.StepSeconds(1f);
        Assert.InRange(rate.ParticleCount, 9, 11);
        Assert.False(rate.IsEmitting);

        var looping = Burst(3, lifetime: 10f, setup: x =>
        {
            x.duration = 0.5f;
            x.loop = true;
        });
        engine.StepSeconds(1.2f); // cycles start at 0, 0.5 and 1.0
        // Three cycles of 3 particles, none of which has died yet.
        Assert.Equal(9, looping.ParticleCount);
        Assert.True(looping.IsEmitting);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Deactivate)]
    [InlineData(ParticleStopAction.None)]
    public void The_stop_action_runs_once_the_play_is_over_and_the_last_particle_has_died(ParticleStopAction action)
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(4, lifetime: 0.5f, setup: x => x.stopAction = action);
        var o = e.SceneObject;
        engine.StepSeconds(0.45f); // emission ended at 0.2 s, particles still alive
        Assert.False(o.IsDestroyed);
        Assert.True(o.ActiveSelf);
        // Reaches 0.55 s, just past the last particle's death at the end of its 0.5 s.
        engine.StepSeconds(0.1f);

        Assert.Equal(action == ParticleStopAction.Destroy, o.IsDestroyed);
        // Only None leaves the object both alive and active. Destroy is settled by IsDestroyed
        // whatever ActiveSelf says, and Deactivate by ActiveSelf.
        Assert.Equal(action == ParticleStopAction.None, o.ActiveSelf && !o.IsDestroyed);
    }

    [Fact]
    public void Stop_ends_a_looping_effect_and_then_its_stop_action_runs()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(2, lifetime: 0.3f, setup: x =>
        {
            x.loop = true;
            x.stopAction = ParticleStopAction.Destroy;
        });
        // Fifteen cycles of 0.2 s: a looping effect does not reach its stop action by itself.
        engine.StepSeconds(3f);
        Assert.False(e.SceneObject.IsDestroyed);
        e.Stop();
        // Longer than the 0.3 s lifetime, so a particle alive at the stop has had time to die.
        engine.StepSeconds(0.4f);
        Assert.True(e.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_clears_the_effect_and_activating_plays_it_again()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(6, lifetime: 5f);
        engine.Step(3);
        e.SceneObject.SetActive(false);
        // Read without a step in between, so the clearing must happen in the deactivation itself.
        Assert.Equal(0, e.ParticleCount);
        e.SceneObject.SetActive(true);
        engine.Step();
        Assert.Equal(6, e.ParticleCount);

        var manual = Burst(6, lifetime: 5f, setup: x => x.playOnActivate = false);
        engine.Step(3);
        Assert.Equal(0, manual.ParticleCount);
        manual.Play();
        engine.Step();
        Assert.Equal(6, manual.ParticleCount);
    }

    [Fact]
    public void A_cone_emits_within_its_angle_of_the_objects_forward_in_world_space()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(200, lifetime: 5f, setup: x =>
        {
            x.shape = ParticleShape.Cone;
            x.angle = 20f;
            // Emission from a single point makes a particle's distance from the effect pure
            // travel, which the last check in the loop relies on.
            x.radius = 0f;
            x.startSpeed = new FloatRange(2f, 4f);
            x.Transform.Position = new Vector3(5f, 1f, 0f);
            x.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f); // forward is +x
        });
        engine.Step();
        float cos20 = MathF.Cos(20f * Rotations.Deg2Rad);
        foreach (ref readonly var p in e.Particles)
        {
            float speed = p.Velocity.Length();
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            // The dot product of two unit vectors is the cosine of their angle, so being within 20
            // degrees means being at least cos 20°.
            Assert.True(Vector3.Dot(p.Velocity / speed, Vector3.UnitX) >= cos20 - 1e-4f, $"{p.Velocity}");
            // The bound is 1 unit, five frames of travel at the top speed, which leaves ample room
            // after one step.
            Assert.True(Vector3.Distance(new Vector3(5f, 1f, 0f), p.Position) < 4f * 5f * Frame);
        }

        // Moving the effect later does not drag its particles along.
        var before = e.Particles[0].Position;
        e.Transform.Position += new Vector3(0f, 100f, 0f);
        engine.Step();
        Assert.True(Vector3.Distance(before, e.Particles[0].Position) < 1f);
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_moving_outward()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(200, lifetime: 5f, setup: x =>
        {
            x.shape = ParticleShape.Sphere;
            x.radius = 2f;
            // Almost still: one frame moves a particle 0.00005 units, so its position is
            // practically where it was emitted, while the velocity still has a direction to test.
            x.startSpeed = new FloatRange(0.001f);
        });
        engine.Step();
        foreach (ref readonly var p in e.Particles)
        {
            Assert.True(p.Position.Length() <= 2f + 1e-3f);
            Assert.True(Vector3.Dot(p.Position, p.Velocity) >= 0f);
        }
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_shape_each_particle()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(1, lifetime: 2f, setup: x =>
        {
            x.startSpeed = new FloatRange(0f);
            x.radius = 0f;
            x.gravityModifier = 1f;
            x.startSize = new FloatRange(2f);
            x.startColor = new ColorRange(new Color4(1f, 0.5f, 0f, 1f));
            x.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            x.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color4.White), new GradientKey(1f, Color4.White.WithAlpha(0f)));
        });
        engine.Step(21); // emitted in the first frame, then 20 frames = 1 s of age
        // With 20 steps the height is -9.81 × 0.0025 × 210, about -5.15. At 1 s of a 2 s life both
        // curves stand half-way: size 2 × 0.5 = 1, alpha 1 × 0.5, and green keeps its starting 0.5
        // because the gradient stays white.
        var p = e.Particles[0];
        // Velocity grows by g·dt each step and moves the particle after: y = -g·dt²·n(n+1)/2 with n = 20.
        Assert.Equal(-9.81f * Frame * Frame * 20 * 21 / 2f, p.Position.Y, 3);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.g, 4);
        Assert.Equal(0.5f, p.Color.a, 4);
    }

    [Fact]
    public void A_simulation_frame_allocates_nothing_after_warm_up()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var e = Burst(30, lifetime: 0.7f, setup: x =>
        {
            x.loop = true;
            x.duration = 0.5f;
            x.rateOverTime = 40f;
            x.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            x.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color4.White), new GradientKey(1f, Color4.Black));
        });
        var system = engine.Runtime.GetSystem<EffectSystem>();
        // Lets the first particles appear before the measurement starts.
        engine.Step(5);
        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            // One run covers 15 s, or 30 cycles of 0.5 s, so particles are born and die throughout
            // and their places must be reused without allocating.
            for (int i = 0; i < 300; i++) system.AfterRoutines(Frame);
        }));
        // Shows that the measured frames had particles to simulate; an empty effect would pass the
        // allocation check for nothing.
        Assert.True(e.ParticleCount > 0);
    }
}
