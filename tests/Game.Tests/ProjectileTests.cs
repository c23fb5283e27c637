/*
 * Fires single projectiles in a running game without a formation and checks what they hit, damage
 * and leave behind. EmptyField starts the game; each test places its own boxes and jeeps, steps
 * once so they are in place, fires, and usually lets FlyOut run until the shot is gone. Results
 * are read from hit points, from the manager's counters and from effect objects among the scene's
 * roots.
 */
using Engine.Effects;

namespace Game.Tests;

[Collection("Process-wide state")]
public class ProjectileTests
{
    /// <summary>
    /// The layer decides what a box does to a shot: on the first it explodes, on the second it
    /// vanishes without effect.
    /// </summary>
    private const int Scenery = 7, Border = 9;

    /// <summary>A running game with no formation of its own; tests place jeeps and walls themselves.</summary>
    private static GameFixture EmptyField(float frameTime = 0.02f)
    {
        // The only level is an empty formation, so the enemies present are those a test adds. The
        // single reaction makes a hit on the driver's zone explode the vehicle.
        var game = GameFixture.Create(o =>
        {
            o.Levels = new[] { GameFixture.Formation() };
            o.FrameTime = frameTime;
            o.Reactions = new List<GameManager.DeathConfig>
            {
                new() { location = HitLocation.Location.Driver, reaction = GameManager.DeathReaction.Explode },
            };
        });
        game.Step();
        return game;
    }

    /// <summary>
    /// Waits up to three seconds for the count of shots in the air to reach zero, then runs one
    /// more step for the object's destruction to take effect. It suits tests with a single shot.
    /// </summary>
    private static void FlyOut(GameFixture game, Projectile p)
    {
        game.StepUntil(() => game.Manager._activeProjectileCount == 0, 3f, "the projectile's end");
        game.Step();
        Assert.True(p.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scenery_stops_a_shot_with_its_explosion_and_area_damage_to_every_enemy_in_reach()
    {
        using var game = EmptyField();
        GameFixture.Box("Wall", Scenery, new Vector3(0, 3, 10), new Vector3(6, 6, 1));
        var near = game.Jeep(new Vector3(2, 0, 10));
        var far = game.Jeep(new Vector3(8, 0, 10));
        game.Step();

        var p = game.Fire(GameFixture.MakeProjectileTemplate(area: 4, radius: 3, effects: true), new Vector3(0, 3, 0), Vector3.UnitZ);
        // The flash is there as soon as the shot is fired, before any step; the explosion is
        // looked for only after the flight.
        var flash = Assert.Single(GameFixture.Roots("Flash"));
        Assert.Equal(ParticleStopAction.Destroy, flash.GetComponent<ParticleEffect>()!.stopAction);
        FlyOut(game, p);

        // A jeep starts with 10 hit points here, so area damage of 4 leaves 6; the one at x 8 is
        // beyond the radius of 3 and keeps all 10.
        Assert.Equal(6, near.piece._currentHitpoints);
        Assert.Equal(10, far.piece._currentHitpoints);
        var boom = Assert.Single(GameFixture.Roots("Boom"));
        Assert.Equal(ParticleStopAction.Destroy, boom.GetComponent<ParticleEffect>()!.stopAction);
        // The effect stands where the projectile was in that step, at or beyond the wall's face.
        Assert.True(boom.Transform.Position.Z >= 9.5f - 1e-3f);
    }

    [Fact]
    public void The_border_removes_a_shot_without_effect_or_damage()
    {
        using var game = EmptyField();
        GameFixture.Box("Border", Border, new Vector3(0, 3, 10), new Vector3(6, 6, 1));
        var near = game.Jeep(new Vector3(2, 0, 10));
        game.Step();
        // Direct and area damage and effects are all switched on, so any of them being applied at
        // the border would show below.
        var p = game.Fire(GameFixture.MakeProjectileTemplate(direct: 10, area: 4, radius: 3, effects: true), new Vector3(0, 3, 0), Vector3.UnitZ);
        FlyOut(game, p);
        Assert.Empty(GameFixture.Roots("Boom"));
        Assert.Equal(10, near.piece._currentHitpoints);
        Assert.True(p.isAlive);
    }

    // A frame longer than one physics step runs several. A shot that ends a step just inside the border is met
    // again by the next step's ray, which starts 0.1 behind it; the border must end the shot in the step that
    // meets it, or that next step in the same frame counts it a second time. The placements cover every depth
    // a shot can reach past the border's face in its last step.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 15f)]
    public void The_border_counts_a_shot_once_when_a_frame_runs_several_physics_steps(float frameTime)
    {
        var counted = new List<string>();
        // The faces span 0.8 units, the distance a shot at the template's default 40 units per
        // second covers in 0.02 s.
        for (float face = 10f; face < 10.8f; face += 0.05f)
        {
            using var game = EmptyField(frameTime);
            // The box is 2 deep and centred 1 behind the face, so its near side lies exactly at
            // face.
            GameFixture.Box("Border", Border, new Vector3(0, 3, face + 1f), new Vector3(6, 6, 2));
            game.Step();
            var p = game.Fire(GameFixture.MakeProjectileTemplate(), new Vector3(0, 3, 0), Vector3.UnitZ);
            game.StepSeconds(1f);
            // A shot counted out twice would leave the counter at -1, so anything but zero is
            // recorded. Collecting the cases makes a failure list each depth that went wrong.
            if (game.Manager._activeProjectileCount != 0 || !p.SceneObject.IsDestroyed)
                counted.Add($"face at z {face:0.00}: {game.Manager._activeProjectileCount} in the air");
        }
        Assert.Empty(counted);
    }

    /// <summary>
    /// The struck jeep loses only the direct 14 of its 40 in both cases, so 26 remain and no area
    /// damage is added. The neighbour drops from 10 to 6 by area damage, or keeps 10 when that is
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(4, 26, 6)]
    [InlineData(0, 26, 10)]
    public void A_direct_hit_damages_the_body_struck_and_the_explosion_spares_it(int area, int struckLeft, int neighbourLeft)
    {
        using var game = EmptyField();
        var struck = game.Jeep(new Vector3(0, 0, 10), hitPoints: 40);
        var neighbour = game.Jeep(new Vector3(2.5f, 0, 10));
        game.Step();
        var p = game.Fire(GameFixture.MakeProjectileTemplate(direct: 14, area: area, radius: 3, effects: true), new Vector3(0, 0.6f, 0), Vector3.UnitZ);
        FlyOut(game, p);
        Assert.Equal(struckLeft, struck.piece._currentHitpoints);
        Assert.Equal(neighbourLeft, neighbour.piece._currentHitpoints);
        Assert.Single(GameFixture.Roots("Boom"));
        Assert.True(struck._vehicleAnimator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void A_hit_zone_starts_the_reaction_without_direct_damage_and_the_explosion_spares_that_vehicle()
    {
        using var game = EmptyField();
        var struck = game.Jeep(new Vector3(0, 0, 10), hitPoints: 40);
        var neighbour = game.Jeep(new Vector3(2.5f, 0, 10));
        game.Step();
        // Above the body's roof, level with the driver's zone.
        var p = game.Fire(GameFixture.MakeProjectileTemplate(direct: 14, area: 4, radius: 3), new Vector3(0, 1.45f, 0), Vector3.UnitZ);
        FlyOut(game, p);
        Assert.Contains("LOCATION HIT!: Driver", game.Engine.Log.Messages());
        Assert.False(struck.piece.SceneObject.ActiveSelf); // the configured reaction: explode
        // The reaction takes the hit points to 0; direct damage of 14 would have left 26.
        Assert.Equal(0, struck.piece._currentHitpoints);
        Assert.Equal(6, neighbour.piece._currentHitpoints);
        Assert.Equal(1, game.Manager._enemyCount);
    }

    [Fact]
    public void A_shot_that_crosses_a_vehicle_within_one_step_still_hits_it()
    {
        using var game = EmptyField();
        var struck = game.Jeep(new Vector3(0, 0, 30), hitPoints: 40);
        game.Step();
        // At 1000 units per second a frame of 0.02 s carries the shot 20 units, from z 20 to z 40
        // in the second, so it is never at rest near the jeep at 30. Comparing positions at the
        // end of each step would miss it.
        var p = game.Fire(GameFixture.MakeProjectileTemplate(direct: 14, speed: 1000f), new Vector3(0, 0.6f, 0), Vector3.UnitZ);
        FlyOut(game, p);
        Assert.Equal(26, struck.piece._currentHitpoints);
    }

    [Fact]
    public void An_explosion_damages_at_most_six_enemy_colliders()
    {
        using var game = EmptyField();
        // The floor's top is at height 0 and reaches 2 units from the centre, so the falling shot
        // explodes there, inside the ring of jeeps 6 units out.
        GameFixture.Box("Floor", Scenery, new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ring = new List<EnemyBase>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            ring.Add(game.Jeep(new Vector3(6f * MathF.Cos(a), 0, 6f * MathF.Sin(a))));
        }
        game.Step();
        var p = game.Fire(GameFixture.MakeProjectileTemplate(area: 4, radius: 10), new Vector3(0, 20, 0), -Vector3.UnitY);
        FlyOut(game, p);
        // Six jeeps lose 4 points once each and two keep 10. Which six are hit is left open,
        // because the test does not depend on the order in which colliders are found.
        Assert.Equal(6, ring.Count(e => e.piece._currentHitpoints == 6));
        Assert.Equal(2, ring.Count(e => e.piece._currentHitpoints == 10));
    }

    [Fact]
    public void A_projectile_turns_to_face_its_flight()
    {
        using var game = EmptyField();
        var p = game.Fire(GameFixture.MakeProjectileTemplate(), new Vector3(0, 1, 0), new Vector3(1, 0, 1));
        game.Step(2);
        var forward = p.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), forward) < 1e-3f, forward.ToString());
        // The direction passed in has length 1.41, so a speed of 40 rather than 56.6 shows that it
        // is normalised before use.
        Assert.Equal(40f, p._rb.Velocity.Length(), 3);
    }
}
