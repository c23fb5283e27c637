/*
 * Calls a piece's damage and attack methods directly, without projectiles or contacts, and checks
 * its life flag, animator triggers, explosions and the manager's enemy count. The game tests share
 * a started level of two enemies with the hit points each case needs, while the material test
 * needs only a bare engine. A trigger stays set until it is reset, so a test clears it before it
 * looks for the next one.
 */
using Engine.Rendering;
using Quarvel.GameName;

namespace Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the static Platform
/// and GameManager.Instance require.
/// </summary>
[Collection("Process-wide state")]
public class EnemyDamageTests
{
    private static GameFixture Game(int hitPoints = 10) => Started(GameFixture.Create(o =>
    {
        o.EnemyHitPoints = hitPoints;
        o.Levels = new[] { GameFixture.Formation((0, 0), (1, 0)) };
    }));

    private static GameFixture Started(GameFixture game)
    {
        game.Step();
        return game;
    }

    /// <summary>
    /// Matches by prefix, so any text an instance's name adds is accepted, and leaves out
    /// explosions already destroyed.
    /// </summary>
    private static int Explosions() =>
        Platform.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith("CrushExplosion", StringComparison.Ordinal) && !o.IsDestroyed);

    [Fact]
    public void Damage_that_leaves_hit_points_shows_a_hit_and_damage_to_zero_kills_once()
    {
        using var game = Game(10);
        var enemy = game.Enemies[0];
        enemy.piece.OnHit(4);
        Assert.True(enemy.piece.IsAlive());
        Assert.True(enemy._vehicleAnimator.IsTriggerSet("Hit"));
        enemy._vehicleAnimator.ResetTrigger("Hit");

        // 10 - 4 - 6 is exactly 0, which already kills. The killing blow sets no Hit trigger,
        // which is why the earlier one was reset.
        enemy.piece.OnHit(6);
        Assert.False(enemy.piece.IsAlive());
        Assert.False(enemy.piece.SceneObject.ActiveSelf);
        Assert.False(enemy._vehicleAnimator.IsTriggerSet("Hit"));
        Assert.Equal(1, game.Manager._enemyCount);
        Assert.Equal(1, Explosions());

        // A dead piece ignores damage; otherwise the count would drop a second time and another
        // explosion would appear.
        enemy.piece.OnHit(5);
        Assert.Equal(1, game.Manager._enemyCount);
        Assert.Equal(1, Explosions());
        Assert.False(enemy._vehicleAnimator.IsTriggerSet("Hit"));
        Assert.Equal(0, game.Manager._enemyAnimations);
    }

    [Fact]
    public void A_zone_hit_kills_without_damage_and_the_piece_ignores_later_damage()
    {
        // 500 hit points rule out death by damage: the later hit of 10 could not kill, so only the
        // zone can have done it.
        using var game = Game(500);
        var enemy = game.Enemies[0];
        game.Manager._deathReaction.Add(new GameManager.DeathConfig { location = HitLocation.Location.Driver, reaction = GameManager.DeathReaction.SlideBack });
        var zone = enemy.piece.Transform.Find("Driver")!.SceneObject.GetComponent<HitLocation>()!;
        enemy.piece.OnHitLocation(zone);
        Assert.False(enemy.piece.IsAlive());
        Assert.True(enemy.piece.SceneObject.ActiveSelf);
        enemy.piece.OnHit(10);
        Assert.True(enemy.piece.SceneObject.ActiveSelf);
        // A sliding piece is dead but not yet taken off the count, so both enemies are still in
        // it.
        Assert.Equal(2, game.Manager._enemyCount);
    }

    [Theory]
    [InlineData(99, false, 2)]
    [InlineData(10, false, 2)]
    [InlineData(100, true, 1)]
    public void A_crush_deals_99_and_plays_the_explosion_again_on_death(int hitPoints, bool survives, int explosions)
    {
        // The crush shows one explosion and a death adds another. 99 - 99 = 0 and 10 - 99 = -89
        // both die, giving two; 100 - 99 = 1 survives with one and shows a hit.
        using var game = Game(hitPoints);
        var enemy = game.Enemies[1];
        enemy.piece.SetCanBeCrushed(true);
        enemy.piece.OnCrush();
        Assert.Equal(survives, enemy.piece.IsAlive());
        Assert.Equal(survives, enemy._vehicleAnimator.IsTriggerSet("Hit"));
        Assert.Equal(explosions, Explosions());
        Assert.Equal(survives ? 2 : 1, game.Manager._enemyCount);
        // The crush does not use up the mark, so a survivor can be crushed again.
        Assert.True(enemy.piece._canBeCrushed);
        Assert.False(enemy.piece.IsCrushing());
        Assert.Contains("Crushed", game.Engine.Log.Messages());
    }

    [Fact]
    public void The_attack_fires_the_gunner_and_shows_the_muzzle_fire_at_the_muzzle()
    {
        using var game = Game();
        var enemy = game.Enemies[0];
        enemy.piece.OnAttack();
        Assert.True(enemy.piece._shooterAnimator.IsTriggerSet("Shoot"));
        // The fire is a root object, not a child of the gunner, so its local scale is also its
        // world scale.
        var fire = Platform.Scenes.ActiveScene.RootObjects.First(o => o.Name.StartsWith("MuzzleFire", StringComparison.Ordinal));
        Assert.Equal(enemy.piece._shooterPosition.Position, fire.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), fire.Transform.LocalScale);
    }

    [Fact]
    public void Material_group_replaces_only_the_alpha()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var o = new SceneObject("Meshes");
        var a = o.AddComponent<MeshRenderer>();
        var b = new SceneObject("B", o.Transform).AddComponent<MeshRenderer>();
        a.color = new Color4(0.2f, 0.4f, 0.6f, 1f);
        b.color = new Color4(1f, 0f, 0f, 0.5f);
        var group = o.AddComponent<MaterialGroup>();
        group._meshes = new List<MeshRenderer> { a, b };
        group.SetAlpha(0.25f);
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, 0.25f), a.color);
        // The alpha is set, not multiplied: 0.5 becomes 0.25, not 0.125.
        Assert.Equal(new Color4(1f, 0f, 0f, 0.25f), b.color);
    }
}
