/*
 * Checks the labels, health bars, tracers, flashes, wrecks and hit-stop that follow events in
 * battle. Some tests aim and fire through AimedScene, collecting labels until the turn reaches a
 * given state; others call the event methods, such as OnExplode or OnConvoyHit, directly to leave
 * ballistics out. Expected values are mostly computed from the components' own fields, so tuning
 * those seldom breaks a test. Weapon and burst must be set before aiming and firing, because the
 * aim is solved for the current weapon's projectile speed.
 */
using Engine.Physics;
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>What the player is shown after hits, misses, crushes and the enemies' fire, in the authored game scene.</summary>
[Collection("Process-wide state")]
public class HitFeedbackTests
{
    /// <summary>
    /// Indices into the manager's _weapons, also assigned to _currentWeaponIdx.
    /// </summary>
    private const int Rifle = 0, Grenade = 1;

    /// <summary>
    /// True once the enemies have finished, whether the convoy survived to the next turn or was
    /// lost.
    /// </summary>
    private static bool TurnOver(GameManager m) => m.CurrentState is PlayerStart or GameOver;

    [Fact]
    public void A_tyre_hit_names_the_zone_where_it_struck()
    {
        using var a = new AimedScene();
        a.Manager._currentWeaponIdx = Grenade;
        var tyre = a.FrontJeep.piece.Transform.Find("TireFL")!;
        a.HoldAimAt(tyre.Position);
        // Checks the predicted arc before firing, so a bad aim fails here and not later as a
        // missing label.
        Assert.Same(tyre.SceneObject, a.Manager._arc.HitCollider?.SceneObject);
        a.Fire();

        var labels = a.LabelsUntil(() => a.Manager.CurrentState == EnemyShoot);
        Assert.Contains("RIGHT TYRE!", labels);
        Assert.DoesNotContain("MISS", labels);
    }

    [Fact]
    public void A_body_hit_shows_its_damage_and_leaves_a_health_bar_over_the_damaged_vehicle()
    {
        using var a = new AimedScene();
        var m = a.Manager;
        m._currentWeaponIdx = Rifle;
        var jeep = a.FrontJeep;
        var round = m._weapons[Rifle].projectilePrefab;
        // One round of the burst: enough to hurt the jeep, not to kill it.
        m._weapons[Rifle].burst = 1;
        // The bonnet on the passenger's side, clear of every zone.
        a.HoldAimAt(jeep.piece.Transform.TransformPoint(new Vector3(-0.6f, 1.4f, -1.3f)));
        // The arc must end on the body, since a zone hit could show a different label from the
        // plain damage checked below.
        Assert.Equal(Projectile.EnemyBodyLayer, m._arc.HitCollider?.SceneObject.Layer);
        a.Fire();

        var labels = a.LabelsUntil(() => m.CurrentState == EnemyShoot);
        Assert.Equal("−" + round.DamageDirectHit(), labels.First());
        Assert.True(jeep.piece.IsAlive());
        int index = m._enemies.IndexOf(jeep);
        var bar = a.Feedback.HealthBar(index)!;
        Assert.True(bar.SceneObject.ActiveSelf, "no bar over the damaged jeep");
        var fill = bar.Transform.Find("Fill")!.SceneObject.GetComponent<Engine.UI.UIImage>()!;
        // The cast keeps the division from being done in whole numbers: 7 of 10 points must give
        // 0.7, not 0.
        Assert.Equal(jeep.piece._currentHitpoints / (float)jeep.piece._hitPoints, fill.FillAmount, 3);
        // Only the damaged one has a bar.
        for (int i = 0; i < m._enemies.Count; i++)
            if (i != index) Assert.False(a.Feedback.HealthBar(i)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_that_harms_nothing_says_miss_once_and_the_enemies_fire_shows_tracers_the_loss_and_the_edge_flash()
    {
        using var a = new AimedScene();
        var m = a.Manager;
        m._currentWeaponIdx = Rifle;
        // Several rounds are needed for the test to mean anything: the whole burst misses, yet one
        // label is expected.
        Assert.True(m._weapons[Rifle].burst > 1);
        // As low as the gun goes: the road in front of the convoy.
        a.HoldAim(28f, 0f);
        a.Fire();

        var labels = a.LabelsUntil(() => m.CurrentState == EnemyShoot);
        Assert.Equal(new[] { "MISS" }, labels);

        var feedback = a.Feedback;
        var flash = feedback._edgeFlash.SceneObject;
        // Counted before the enemies fire, as each of them is expected to cause one loss label and
        // one flash.
        int attackers = m._enemyCount, tracersSeen = 0, flashes = 0;
        bool wasFlashing = false;
        // The condition doubles as a probe, sampling the tracers and the flash each time it is
        // polled. A flash counts only when it turns on: off, on, on, off, on makes two. Flashes
        // that ran into each other would be counted as one, so the check below also needs them to
        // go out between shots.
        var losses = a.LabelsUntil(() =>
        {
            tracersSeen = Math.Max(tracersSeen, feedback.TracersFlying);
            if (flash.ActiveSelf && !wasFlashing) flashes++;
            wasFlashing = flash.ActiveSelf;
            return TurnOver(m);
        });
        Assert.Equal(Enumerable.Repeat("−" + m._convoyDamage, attackers), losses);
        Assert.True(tracersSeen >= 1, "no tracer flew from an enemy to the convoy");
        Assert.Equal(attackers, flashes);
        // The flash fades out soon after the last shot.
        a.Player.RunUntil(() => !flash.ActiveSelf, feedback._flashSeconds + 0.1f);
        Assert.False(flash.ActiveSelf, "the edge flash never faded");
    }

    [Fact]
    public void Crushes_are_counted_along_one_shot_and_the_count_starts_again_with_the_next()
    {
        // A late level, because four separate victims are needed: three for the first shot and one
        // for the next.
        using var a = new AimedScene(level: 20);
        var m = a.Manager;
        var feedback = a.Feedback;
        var victims = m._enemies.Take(4).Select(e => e.piece).ToList();
        var shown = new List<string>();

        feedback.OnShotStart();
        for (int i = 0; i < 3; i++) victims[i].OnCrush();
        feedback.ShownLabels(shown);
        // Filtered by prefix because a crush may put up other labels as well.
        Assert.Equal(new[] { "CRUSH", "CRUSH ×2", "CRUSH ×3" }, shown.Where(t => t.StartsWith("CRUSH", StringComparison.Ordinal)));

        // Gives the first shot's labels time to go; any still shown would be read again below and
        // spoil the exact match.
        a.Player.Frames(120);
        feedback.OnShotStart();
        victims[3].OnCrush();
        shown.Clear();
        feedback.ShownLabels(shown);
        Assert.Equal(new[] { "CRUSH" }, shown.Where(t => t.StartsWith("CRUSH", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_vehicle_leaves_a_smoking_wreck_with_no_collider_that_counts_for_nothing_and_then_goes()
    {
        using var a = new AimedScene();
        var m = a.Manager;
        var jeep = a.FrontJeep;
        var at = jeep.piece.Transform.Position;
        // Taken before the explosion, so the drop by exactly one can be checked.
        int alive = m._enemyCount;
        var kick = a.Root("Cameras").GetComponent<Shake>()!;

        jeep.piece.OnExplode();
        var wreck = a.Root(jeep.piece.Name + " Wreck").GetComponent<Wreck>()!;
        Assert.Equal(at, wreck.Transform.Position);
        var meshes = new List<MeshRenderer>();
        wreck.SceneObject.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        var colliders = new List<Collider>();
        // Inactive children are searched too, so a collider that is merely switched off with its
        // object also fails the test.
        wreck.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);
        Assert.NotNull(wreck.GetComponentInChildren<Engine.Effects.ParticleEffect>());
        Assert.Equal(alive - 1, m._enemyCount);
        Assert.DoesNotContain(m._enemies, e => e.SceneObject == wreck.SceneObject);
        Assert.True(GameTime.TimeScale < 1f, "no hit-stop on the explosion");

        a.Player.Frames(3);
        // Nothing can strike it: a ray down through where the jeep stood meets only the road.
        Assert.True(PhysicsWorld.Raycast(at + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 20f, Projectile.HitMask));
        // The ray starts 10 above the spot and runs 20 down, through where the vehicle stood. A
        // collider left there on a layer in the hit mask would stop it before the scenery.
        Assert.Equal(Projectile.SceneryLayer, hit.Collider.SceneObject.Layer);
        Assert.NotEqual(Vector3.Zero, kick.Transform.LocalPosition);
        // By now 13 frames have passed since the explosion, and the hit-stop must be over.
        a.Player.Frames(10);
        Assert.Equal(1f, GameTime.TimeScale);

        a.Player.RunUntil(() => !wreck.Exists, wreck.lifetime + 1f);
        Assert.False(wreck.Exists, "the wreck was never removed");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_players_hit_stop_strength_shortens_and_softens_the_blink_down_to_none(float strength)
    {
        using var a = new AimedScene();
        a.Engine.Runtime.Settings.HitStopStrength.Value = strength;
        var feedback = a.Feedback;
        a.FrontJeep.piece.OnExplode();
        // Strength blends between normal time and the full slowdown. If the scale were 0.2,
        // strength 1 would give 0.2, strength 0.5 would give 1 − 0.8 × 0.5 = 0.6, and strength 0
        // would leave time at 1.
        Assert.Equal(1f - (1f - feedback._hitStopScale) * strength, GameTime.TimeScale, 4);
        // The length shrinks with strength too, and is counted in plain frame time, not in slowed
        // time. At strength 0 this runs a single frame.
        a.Player.Frames((int)MathF.Ceiling(feedback._hitStopSeconds * strength / a.Player.FrameTime) + 1);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fewer_flashes_dims_the_edge_flash_and_the_muzzle_flashes(bool fewer)
    {
        using var a = new AimedScene();
        a.Engine.Runtime.Settings.FewerFlashes.Value = fewer;
        var feedback = a.Feedback;
        // Calls the hit directly and then keeps the highest opacity over 30 frames, since the
        // flash changes from frame to frame.
        feedback.OnConvoyHit(a.FrontJeep.piece, 3);
        float brightest = 0f;
        for (int i = 0; i < 30; i++)
        {
            a.Player.Frame();
            if (feedback._edgeFlash.SceneObject.ActiveSelf) brightest = MathF.Max(brightest, feedback._edgeFlash.alpha);
        }
        float full = feedback._flashAlpha;
        // The lower bound matters as well: the setting dims the flash but must not remove it.
        if (fewer) Assert.InRange(brightest, 0.01f, full * feedback._fewerFlashesShare + 1e-4f);
        else Assert.InRange(brightest, full * 0.8f, full);

        foreach (var muzzle in new[] { "Effects/MuzzleRifle", "Effects/MuzzleLauncher", "Effects/MuzzleRocket", "Effects/EnemyMuzzle" })
        {
            var effect = SceneObject.Instantiate(Engine.Data.AssetDatabase.LoadTemplate(muzzle)).GetComponent<Engine.Effects.ParticleEffect>()!;
            a.Player.Frame();
            Assert.False(effect.Particles.IsEmpty, $"{muzzle} shows no flash");
            float alpha = 0f;
            foreach (var p in effect.Particles) alpha = MathF.Max(alpha, p.StartColor.a);
            // Two conditions: the particles keep to the effect's own share, and that share is
            // itself no more than half.
            if (fewer) Assert.True(alpha <= effect.fewerFlashesShare + 1e-4f && effect.fewerFlashesShare <= 0.5f, $"{muzzle}: a flash of opacity {alpha} with fewer flashes");
            else Assert.True(alpha > 0.9f, $"{muzzle}: the full flash has opacity {alpha}");
        }
    }
}
