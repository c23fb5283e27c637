/*
 * Checks the timing and the damage of the enemies' turn on small formations built by GameFixture.
 * A test builds a game with Game, brings it to the enemies' turn with ToEnemyTurn, and mostly lets
 * PlayEnemyTurn step through it and return a TurnLog of what happened when. Times are counted from
 * the frame in which the turn began, at a frame of 1/32 s and an action time of 0.5 s, so an
 * attack falls every 16 frames. PlayEnemyTurn reads animator triggers and clears them itself, so
 * it must see every frame of the turn.
 */
namespace Game.Tests;

[Collection("Process-wide state")]
public class EnemyTurnTests
{
    /// <summary>
    /// Enemies fill rows of three: index 4 stands at (1, 1).
    /// </summary>
    private static GameFixture Game(int enemies, int hitPoints = 20, int damage = 3, int seed = 1)
    {
        var cells = new (int, int)[enemies];
        for (int i = 0; i < enemies; i++) cells[i] = (i % 3, i / 3);
        return GameFixture.Create(o =>
        {
            o.Levels = new[] { GameFixture.Formation(cells) };
            o.ConvoyHitPoints = hitPoints;
            o.ConvoyDamage = damage;
            o.EnemyActionTime = 0.5f;
            // A power of two, so the summed frame times carry no rounding error and the attack
            // times can be compared exactly.
            o.FrameTime = 1f / 32f;
            o.Seed = seed;
        });
    }

    /// <summary>Plays a shot that hits nothing; returns the game time of the frame in which the enemies' turn began.</summary>
    private static float ToEnemyTurn(GameFixture game)
    {
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        // The enemies' turn waits for the shots to be over, so they are ended here instead of
        // being flown out.
        game.EndShots();
        game.StepUntil(() => game.State.Text == "EnemyShoot", 1f, "the enemies' turn");
        return game.Engine.Timing.Time;
    }

    /// <summary>
    /// Times are in seconds from the start of the turn; HitPoints[i] is what the convoy had left in
    /// the frame of Attacks[i].
    /// </summary>
    private sealed record TurnLog(float End, List<float> Attacks, List<float> Hits, List<int> HitPoints);

    /// <summary>Steps through the enemies' turn, noting when each enemy fires and when the convoy shows its hit.</summary>
    private static TurnLog PlayEnemyTurn(GameFixture game, float start)
    {
        var attacks = new List<float>();
        var hits = new List<float>();
        var points = new List<int>();
        while (game.Manager.CurrentState == GameManager.GameState.EnemyShoot)
        {
            game.Step();
            float t = game.Engine.Timing.Time - start;
            foreach (var e in game.Enemies)
            {
                var gunner = e.piece._shooterAnimator;
                if (!gunner.IsTriggerSet("Shoot")) continue;
                // The trigger stays set until it is cleared, so leaving it would count the same
                // attack again in the next frame.
                gunner.ResetTrigger("Shoot");
                attacks.Add(t);
                // The damage is already taken in this frame: from 20 points at 3 an attack, the
                // first entry is 17.
                points.Add(game.Manager._convoyCurrentHitPoints);
            }
            if (game.VehicleAnimator.IsTriggerSet("Hit"))
            {
                game.VehicleAnimator.ResetTrigger("Hit");
                hits.Add(t);
            }
            // Keeps a turn that never ends from hanging the test run.
            if (t > 30f) throw new TimeoutException("the enemies' turn did not end");
        }
        return new TurnLog(game.Engine.Timing.Time - start, attacks, hits, points);
    }

    [Fact]
    public void Four_enemies_at_half_a_second_each_take_two_and_a_half_seconds_with_one_convoy_hit_among_them()
    {
        using var game = Game(4);
        float start = ToEnemyTurn(game);
        Assert.True(game.GunnerAnimator.GetBool("Kneel"));
        var log = PlayEnemyTurn(game, start);

        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        // Four waits of 0.5 s, each ending in an attack, and one more before the turn is handed
        // back: 5 x 0.5 = 2.5.
        Assert.Equal(2.5f, log.End, 3);
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f }, log.Attacks);
        Assert.Equal(new[] { 17, 14, 11, 8 }, log.HitPoints);
        Assert.Single(log.Hits);
        Assert.InRange(log.Hits[0], 0.5f, 2f);
        Assert.False(game.GunnerAnimator.GetBool("Kneel"));
    }

    [Fact]
    public void With_one_enemy_the_convoy_hit_comes_with_the_first_attack()
    {
        using var game = Game(1);
        float start = ToEnemyTurn(game);
        var log = PlayEnemyTurn(game, start);
        Assert.Equal(new[] { 0.5f }, log.Attacks);
        Assert.Equal(new[] { 0.5f }, log.Hits);
        Assert.Equal(1f, log.End, 3);
    }

    [Fact]
    public void The_hit_reaction_moment_varies_with_the_draw_but_stays_among_the_attacks()
    {
        var moments = new HashSet<float>();
        // A single seed could not show variation; six different ones must give at least two
        // different moments.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var game = Game(4, seed: seed);
            float start = ToEnemyTurn(game);
            var log = PlayEnemyTurn(game, start);
            Assert.Single(log.Hits);
            Assert.InRange(log.Hits[0], 0.5f, 2f);
            moments.Add(log.Hits[0]);
        }
        Assert.True(moments.Count > 1, "the hit reaction always fell at the same moment");
    }

    [Fact]
    public void Enemies_that_died_are_skipped_without_a_wait()
    {
        using var game = Game(4);
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        // Killed while the shot is still counted as flying, so they are dead before the enemies'
        // turn begins.
        game.Enemies[0].piece.OnHit(99);
        game.Enemies[2].piece.OnHit(99);
        game.EndShots();
        game.StepUntil(() => game.State.Text == "EnemyShoot", 1f, "the enemies' turn");
        var log = PlayEnemyTurn(game, game.Engine.Timing.Time);
        // The two survivors fire at 0.5 and 1 s as if they were the only ones, which leaves 20 - 2
        // x 3 = 14 points.
        Assert.Equal(new[] { 0.5f, 1f }, log.Attacks);
        Assert.Equal(1.5f, log.End, 3);
        Assert.Equal(14, game.Manager._convoyCurrentHitPoints);
    }

    /// <summary>
    /// The cases lie around zero: 6 x 3 = 18 leaves 2 and play goes on, 7 x 3 = 21 leaves -1, and 4
    /// x 5 = 20 leaves exactly 0, which already loses.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 2, false)]
    [InlineData(7, 3, -1, true)]
    [InlineData(4, 5, 0, true)]
    public void The_loss_is_decided_after_the_last_attack_of_the_turn(int enemies, int damage, int hitPointsLeft, bool lost)
    {
        using var game = Game(enemies, hitPoints: 20, damage: damage);
        float start = ToEnemyTurn(game);
        var log = PlayEnemyTurn(game, start);

        Assert.Equal(enemies, log.Attacks.Count);
        Assert.Equal(hitPointsLeft, game.Manager._convoyCurrentHitPoints);
        // A loss takes as long as a survived turn: seven enemies end it at 0.5 x 8 = 4 s.
        Assert.Equal(0.5f * (enemies + 1), log.End, 3);
        Assert.Equal(lost ? GameManager.GameState.GameOver : GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        Assert.Equal(lost, game.Globals.playerDied);
        Assert.False(game.Globals.goalReached);
    }

    [Fact]
    public void The_bar_runs_down_from_the_old_to_the_new_fraction_and_may_not_go_below_empty()
    {
        using var game = Game(2, hitPoints: 4, damage: 3);
        ToEnemyTurn(game);
        Assert.Equal(1f, game.Bar.FillAmount);
        // The first attack comes at 0.5 s and its animation runs 0.475 s, starting in the attack's frame.
        game.Step(31);
        // The attack falls on frame 16, so frame 31 is past the end of its animation and one frame
        // before the second attack: 4 - 3 = 1 of 4 points.
        Assert.Equal(1f / 4f, game.Bar.FillAmount, 3);
        game.Step(32);
        // The points are at -2 of 4, yet the bar stops at 0.
        Assert.Equal(0f, game.Bar.FillAmount, 3);
        Assert.Equal(-2, game.Manager._convoyCurrentHitPoints);
    }

    [Fact]
    public void A_last_volley_that_takes_more_than_was_left_is_logged_as_none_left()
    {
        using var game = Game(2, hitPoints: 4, damage: 3);
        PlayEnemyTurn(game, ToEnemyTurn(game));

        Assert.Equal(-2, game.Manager._convoyCurrentHitPoints);
        string? outcome = game.Engine.Log.Messages(LogLevel.Info).LastOrDefault(m => m.StartsWith(AttemptOutcome.Prefix, StringComparison.Ordinal));
        // The log shows 0 where the counter holds -2. The digest is checked for its form only.
        Assert.Matches(@"^attempt: level 1 lost in 1 turns, hp 0, digest [0-9a-f]{8}$", outcome);
    }
}
