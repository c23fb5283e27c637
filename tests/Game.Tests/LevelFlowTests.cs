/*
 * Plays a level through a GameFixture, one simulated frame at a time, and checks what the scene
 * holds at chosen moments from building the formation to the end view. Each test sets its options
 * in Create, before any frame runs, and the fixture is disposed when the test ends. Tests that
 * need play call StartPlay and then FireAndEnd, which takes one shot from aim to end; the others
 * only step and tap. Results are read from the manager's state, the state text, the canvases, the
 * animator triggers and the error log.
 */
namespace Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests need that
/// because GameManager.Instance and Globals.Instance are shared by the whole process.
/// </summary>
[Collection("Process-wide state")]
public class LevelFlowTests
{
    /// <summary>
    /// Takes one full shot. The callback runs after the projectile exists and before the shots are
    /// ended, so a test can change enemies mid-flight, while a call without it leaves them to the
    /// shot alone.
    /// </summary>
    private static void FireAndEnd(GameFixture game, Action? whileInFlight = null)
    {
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        whileInFlight?.Invoke();
        game.EndShots();
    }

    [Fact]
    public void Killing_the_last_enemy_wins_at_once_and_shows_the_win_view_a_second_later()
    {
        // 1/32 is exact in binary floating point, so summed frame times carry no rounding error
        // and one second is 32 frames.
        using var game = GameFixture.Create(o => o.FrameTime = 1f / 32f);
        game.StartPlay();
        // The hit is applied directly, so the win does not depend on where the projectile flies.
        FireAndEnd(game, () => game.Enemies[0].piece.OnHit(99));
        game.StepUntil(() => game.Manager.CurrentState == GameManager.GameState.GameOver, 1f, "the end");

        Assert.True(game.Confetti.ActiveSelf);
        Assert.True(game.GunnerAnimator.IsTriggerSet("Cheer"));
        Assert.False(game.Queue.SceneObject.ActiveSelf);
        Assert.False(game.HitPointsObject.ActiveSelf);
        Assert.True(game.EndCamera.ActiveSelf);
        Assert.True(game.Globals.goalReached);
        Assert.False(game.Globals.playerDied);
        Assert.False(game.Globals.LevelWasFailed());
        Assert.False(game.DeathVfx.ActiveSelf);

        // One frame into GameOver the state text has changed but the end canvas is still hidden;
        // it has to appear within the further second stepped below.
        game.Step();
        Assert.Equal("GameOver", game.State.Text);
        Assert.False(game.UI.endCanvas.ActiveSelf);
        game.StepSeconds(1f);
        Assert.False(game.UI.inGameCanvas.ActiveSelf);
        Assert.True(game.UI.endCanvas.ActiveSelf);
        Assert.True(game.UI.endCanvas.Transform.Find("WinView")!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Start", "PlayerStart", "PlayerAim", "PlayerShoot", "GameOver" }, game.StatesShown);
    }

    [Fact]
    public void A_loss_blows_up_the_convoy_drops_the_gunner_and_stops_the_road_over_a_second()
    {
        using var game = GameFixture.Create(o =>
        {
            o.ConvoyHitPoints = 3;
            o.FrameTime = 1f / 32f;
        });
        game.StartPlay();
        // No callback here: no enemy is hit by the test itself, and the level runs on until it is
        // lost.
        FireAndEnd(game);
        game.StepUntil(() => game.Manager.CurrentState == GameManager.GameState.GameOver, 5f, "the loss");
        // Read after the frame of the loss has run, so the second measured below starts at the end
        // of that frame.
        float lostAt = game.Engine.Timing.Time;

        Assert.True(game.DeathVfx.ActiveSelf);
        Assert.False(game.Shooter.pickup.SceneObject.ActiveSelf);
        Assert.False(game.Shooter.character.GetComponent<Engine.Animation.ParentConstraint>()!.constraintActive);
        Assert.Equal(0f, game.Shooter.character.Position.Y);
        Assert.True(game.GunnerAnimator.IsTriggerSet("Death"));
        Assert.True(game.VehicleAnimator.IsTriggerSet("Death"));
        Assert.False(game.Confetti.ActiveSelf);
        Assert.True(game.Globals.playerDied);
        Assert.True(game.Globals.LevelWasFailed());
        // The road began slowing in the frame of the loss.
        Assert.Equal(-10f * (1f - 1f / 32f), game.Ground.movementSpeed, 3);

        game.StepSeconds(0.5f);
        // Half a second is 16 frames, which with the frame of the loss makes 17 of 32: -10 * 15/32
        // = -4.6875.
        Assert.Equal(-10f * (1f - 17f / 32f), game.Ground.movementSpeed, 3);
        game.StepSeconds(0.5f);
        // By now 33 frames have slowed the road, and 1 - 33/32 would turn the speed positive, so
        // the check demands a stop at exactly zero.
        Assert.Equal(0f, game.Ground.movementSpeed);
        Assert.Equal(1f, game.Engine.Timing.Time - lostAt, 3);
        game.Step();
        Assert.True(game.UI.endCanvas.ActiveSelf);
        Assert.True(game.UI.endCanvas.Transform.Find("LoseView")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_last_level_the_list_starts_again_and_the_number_keeps_counting()
    {
        using var game = GameFixture.Create(o =>
        {
            // Stored level 2 with two formations gives index 2 % 2 = 0. The formations differ in
            // size, so a single enemy proves that the first was built, while the displayed number
            // is the stored one plus one, 3.
            o.Levels = new[] { GameFixture.Formation((0, 0)), GameFixture.Formation((0, 0), (1, 0), (2, 0)) };
            o.StoredLevel = 2;
        });
        game.Step();
        Assert.Single(game.Enemies);
        Assert.Equal(3, game.Globals.currentLevel);
    }

    [Fact]
    public void The_formation_is_built_before_the_first_frame_and_every_enemy_registers_once()
    {
        using var game = GameFixture.Create(o => o.Levels = new[] { GameFixture.Formation((0, 0), (2, 5), (1, 3)) });
        game.Step();
        Assert.Equal(3, game.Manager._enemyCount);
        Assert.Equal(3, game.Enemies.Count);
        // Enemies keep the order of the formation's elements. The second one has different column
        // and row values, so swapped axes would show up here and in the position below.
        Assert.Equal(new Int2(2, 5), game.Enemies[1].GridPosition());
        var p = game.Enemies[1].Transform.Position;
        Assert.Equal(3.3333f, p.X, 3);
        Assert.Equal(50f + 12.5f, p.Z, 3);
        Assert.Same(game.Grid.Transform, game.Enemies[1].Transform.Parent);
        Assert.Equal(1f, game.Bar.FillAmount);
        Assert.Equal(1, game.Globals.currentLevel);
    }

    [Fact]
    public void An_empty_weapon_list_logs_one_error_naming_the_manager_and_play_never_starts()
    {
        using var game = GameFixture.Create(o => o.WeaponWeights = Array.Empty<float>());
        game.Step();
        // Two taps try to start play; neither may leave PlayerStart or add a second error.
        game.Tap(new Vector2(10, 10));
        game.Tap(new Vector2(10, 10));
        var errors = game.Errors();
        Assert.Single(errors);
        Assert.Contains("GameManager", errors[0]);
        Assert.Contains("weapon", errors[0]);
        Assert.Empty(game.Enemies);
        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        Assert.Equal("", game.State.Text);
        Assert.False(game.UI.startCanvas.ActiveSelf);
    }

    [Fact]
    public void An_empty_level_list_logs_one_error_naming_the_list_and_play_never_starts()
    {
        using var game = GameFixture.Create(o => o.Levels = Array.Empty<LevelDef>());
        game.Step();
        game.Tap(new Vector2(10, 10));
        var errors = game.Errors();
        Assert.Single(errors);
        Assert.Contains("level list", errors[0]);
        Assert.Empty(game.Enemies);
        Assert.Equal("", game.State.Text);
        Assert.False(game.UI.startCanvas.ActiveSelf);
    }

    [Fact]
    public void An_element_kind_without_a_template_places_nothing_and_the_rest_is_built()
    {
        // Only the third element keeps its type, so the grid position (2, 0) shows which one was
        // built and that skipping the first two did not shift it. The skipped kinds log no error.
        var def = GameFixture.Formation((0, 0), (1, 0), (2, 0));
        def.elements[0].type = LevelDef.ElementType.Ignored;
        def.elements[1].type = LevelDef.ElementType.Enemy_Humvee;
        using var game = GameFixture.Create(o => o.Levels = new[] { def });
        game.Step();
        Assert.Single(game.Enemies);
        Assert.Equal(new Int2(2, 0), game.Enemies[0].GridPosition());
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_hub_and_the_globals_are_the_scene_wide_instances_until_their_own_destruction()
    {
        using var game = GameFixture.Create();
        game.Step();
        Assert.Same(game.Manager, GameManager.Instance);
        Assert.Same(game.Globals, Globals.Instance);

        // A newer pair (the next load) must survive the old pair's destruction.
        var next = new SceneObject("Next");
        var nextManager = next.AddComponent<GameManager>();
        var nextGlobals = next.AddComponent<Globals>();
        game.Manager.SceneObject.Destroy();
        game.Globals.SceneObject.Destroy();
        // Destroy alone is not enough: the step lets the destruction take effect before the
        // instances are checked.
        game.Step();
        Assert.Same(nextManager, GameManager.Instance);
        Assert.Same(nextGlobals, Globals.Instance);

        next.Destroy();
        game.Engine.Step();
        // Assert.Null compares with a real null, so a destroyed object left in Instance would
        // fail.
        Assert.Null(GameManager.Instance);
        Assert.Null(Globals.Instance);
    }
}
