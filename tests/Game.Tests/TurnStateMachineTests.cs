/*
 * Drives the game's turn states with simulated pointer input and counted frames, then checks the
 * state, canvases, arc, aim camera and projectiles. Every test builds its own GameFixture, and
 * most call StartPlay first to leave the Start state. A full turn then runs through an aiming
 * drag, a wait for the shot, EndShots to finish the projectiles in flight, the enemies' turn and
 * the hand-back to PlayerStart. Many checks rest on exact frame counts, so adding or removing a
 * Step shifts what the following assertions see.
 */
namespace Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the state shared across the
/// process requires.
/// </summary>
[Collection("Process-wide state")]
public class TurnStateMachineTests
{
    /// <summary>
    /// Presses start here and moves are written as offsets from it, so an offset is the drag itself
    /// in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void A_held_pointer_on_the_start_screen_starts_play_only_when_lifted_and_aiming_needs_a_new_touch()
    {
        using var game = GameFixture.Create();
        game.Step();
        Assert.Equal("Start", game.State.Text);
        Assert.True(game.UI.startCanvas.ActiveSelf);
        Assert.False(game.UI.inGameCanvas.ActiveSelf);
        Assert.False(game.UI.endCanvas.ActiveSelf);
        Assert.False(game.Arc.SceneObject.ActiveSelf);

        // Thirty held frames show that the press alone does not start play; only the lift below
        // does.
        game.Engine.PointerDown(Centre);
        game.Step(30);
        Assert.Equal(GameManager.GameState.Start, game.Manager.CurrentState);
        Assert.True(game.UI.startCanvas.ActiveSelf);

        game.Engine.PointerUp();
        game.Step();
        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        Assert.False(game.UI.startCanvas.ActiveSelf);
        Assert.True(game.UI.inGameCanvas.ActiveSelf);
        // The gunner already aims in PlayerStart, while the aim camera waits for PlayerAim.
        Assert.True(game.GunnerAnimator.GetBool("Aiming"));
        Assert.False(game.AimCamera.ActiveSelf);

        // With no pointer down, the lift that started play must not carry over into an aim.
        game.Step(10);
        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);

        game.Engine.PointerDown(Centre);
        game.Step();
        Assert.Equal(GameManager.GameState.PlayerAim, game.Manager.CurrentState);
        Assert.True(game.AimCamera.ActiveSelf);
        Assert.True(game.Arc.SceneObject.ActiveSelf);
        // The whole list is compared, so a state shown twice or out of order fails too.
        Assert.Equal(new[] { "Start", "PlayerStart", "PlayerAim" }, game.StatesShown);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Releasing_a_drag_ends_the_aim_one_frame_later_and_fires_the_next_frame()
    {
        using var game = GameFixture.Create();
        game.StartPlay();
        game.Engine.PointerDown(Centre);
        game.Step();
        // Twelve pixels count as a drag, whereas the three-pixel wobble tested further down does
        // not.
        game.Engine.PointerMove(Centre + new Vector2(0, 12));
        // Movement is averaged over two frames, so the second frame lets the whole drag reach the
        // gun before the release.
        game.Step(2);
        game.Engine.PointerUp();
        game.Step();
        // The release frame still aims (with no movement) and draws the arc.
        Assert.Equal(GameManager.GameState.PlayerAim, game.Manager.CurrentState);
        Assert.True(game.Arc.SceneObject.ActiveSelf);
        game.Step();
        Assert.Equal(GameManager.GameState.PlayerShoot, game.Manager.CurrentState);
        Assert.False(game.Arc.SceneObject.ActiveSelf);
        Assert.False(game.AimCamera.ActiveSelf);
        // Entering PlayerShoot spawns nothing yet; the projectile appears on the fourth frame
        // after the release.
        Assert.Empty(game.Projectiles());
        game.Step(); // the shot routine starts in this frame's update and waits one frame
        Assert.Empty(game.Projectiles());
        game.Step();
        Assert.Single(game.Projectiles());
        Assert.Equal(1, game.Manager._activeProjectileCount);
    }

    [Fact]
    public void Each_aim_step_turns_the_gun_by_the_average_of_this_and_the_previous_movement()
    {
        using var game = GameFixture.Create();
        game.StartPlay();
        game.Engine.PointerDown(Centre);
        game.Step();
        float start = game.Shooter._yRot;
        // One jump and then stillness gives movements of 300 and 0. The first frame turns by (0 +
        // 300) / 2 = 150 pixels' worth, the second by (300 + 0) / 2 = 150, so the first holds half
        // of the total.
        game.Engine.PointerMove(Centre + new Vector2(300, 0));
        game.Step();
        float half = game.Shooter._yRot - start;
        game.Step();
        float full = game.Shooter._yRot - start;
        // Without this check a gun that never turned would pass the next one, as half of zero is
        // zero.
        Assert.True(full > 0.1f, $"a 300-pixel drag turned the gun {full}°");
        Assert.Equal(full * 0.5f, half, full * 0.02f);
        game.Engine.PointerUp();
        game.Step(2);
        // The release must add no turn of its own; the 5 here means decimal places, not a
        // tolerance.
        Assert.Equal(full, game.Shooter._yRot - start, 5);
        Assert.True(game.Engine.Log.ContainsPrefix("AIM: ("));
    }

    [Fact]
    public void A_press_held_from_the_enemies_turn_neither_aims_nor_fires_and_the_next_press_aims()
    {
        using var game = GameFixture.Create(o => o.Levels = new[] { GameFixture.Formation((1, 0)) });
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        game.EndShots();
        game.StepUntil(() => game.State.Text == "EnemyShoot", 1f, "the enemies' turn");

        // Pressed during EnemyShoot and held across the hand-back, so the press belongs to the
        // wrong turn.
        game.Engine.PointerDown(Centre);
        game.StepUntil(() => game.Manager.CurrentState != GameManager.GameState.EnemyShoot, 5f, "the hand-back");
        game.Engine.PointerMove(Centre + new Vector2(0, 40)); // even dragged, it was pressed for the enemies' turn
        game.Step(10);
        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        Assert.True(game.GunnerAnimator.GetBool("Aiming"));
        // Lifting the stale press must not fire either, though it was dragged 40 pixels.
        game.Engine.PointerUp();
        game.Step(3);
        Assert.Equal(GameManager.GameState.PlayerStart, game.Manager.CurrentState);
        Assert.Empty(game.Projectiles());

        game.Engine.PointerDown(Centre);
        game.Step();
        Assert.Equal(GameManager.GameState.PlayerAim, game.Manager.CurrentState);
        Assert.Equal(new[] { "Start", "PlayerStart", "PlayerAim", "PlayerShoot", "EnemyShoot", "PlayerStart", "PlayerAim" }, game.StatesShown);
    }

    [Theory]
    [InlineData(1, 0)] // a quick click
    [InlineData(40, 0)] // a long press that never moves
    [InlineData(10, 3)] // a hand's wobble, short of a drag
    public void A_press_released_without_a_drag_shows_the_aim_and_waits_and_a_drag_then_fires(int heldFrames, int wobblePixels)
    {
        using var game = GameFixture.Create();
        game.StartPlay();
        game.Engine.PointerDown(Centre);
        game.Step();
        if (wobblePixels > 0) game.Engine.PointerMove(Centre + new Vector2(wobblePixels, 0));
        game.Step(heldFrames);
        game.Engine.PointerUp();
        // A drag's shot would appear by the fourth frame, so thirty frames leave ample time for a
        // wrong one to show.
        game.Step(30);
        Assert.Equal(GameManager.GameState.PlayerAim, game.Manager.CurrentState);
        Assert.True(game.Arc.SceneObject.ActiveSelf, "a tap hides the arc it showed");
        Assert.True(game.AimCamera.ActiveSelf);
        Assert.Empty(game.Projectiles());

        // The next press drags on from the aim shown; its release fires.
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 0.5f, "the shot");
    }

    /// <summary>
    /// Burst sizes below one still fire a single shot: 0 and -2 both give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-2, 1)]
    [InlineData(3, 3)]
    public void A_burst_fires_its_size_and_counts_it_at_the_first_shot(int burst, int fired)
    {
        using var game = GameFixture.Create(o =>
        {
            o.Burst = burst;
            // The interval is exactly two frames of 1/32 s, and both values are exact in binary,
            // so rounding cannot shift a spawn by a frame.
            o.ShootInterval = 0.0625f;
            o.FrameTime = 1f / 32f;
        });
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count > 0, 1f, "the first shot");
        // For a burst of three this is already 3 while one projectile exists, which keeps the turn
        // from ending between shots.
        Assert.Equal(fired, game.Manager._activeProjectileCount);

        // Frame times summed from the first shot's frame reach 0.0625 one frame later, 0.125 three frames later.
        var spawned = new List<int> { 1 };
        for (int frame = 1; frame <= 8; frame++)
        {
            game.Step();
            spawned.Add(game.Projectiles().Count);
        }
        // The index is the number of frames since the first shot: a burst of three grows at frames
        // 1 and 3, and the later entries catch any extra shot.
        int[] expected = fired == 1 ? new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 } : new[] { 1, 2, 2, 3, 3, 3, 3, 3, 3 };
        Assert.Equal(expected, spawned);
        Assert.Equal(GameManager.GameState.PlayerShoot, game.Manager.CurrentState);

        game.EndShots();
        game.Step(2);
        Assert.Equal(0, game.Manager._activeProjectileCount);
        Assert.Equal(GameManager.GameState.EnemyShoot, game.Manager.CurrentState);
    }

    [Fact]
    public void Every_projectile_of_a_burst_takes_the_aim_at_its_own_spawn()
    {
        using var game = GameFixture.Create(o =>
        {
            o.Burst = 2;
            o.ShootInterval = 0.0625f;
            o.FrameTime = 1f / 32f;
        });
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the first shot");
        // Turns the gun directly between the two spawns, since the pointer is already up.
        game.Shooter.AimControl(new Vector2(20, 0));
        game.Step();
        var shots = game.Projectiles();
        Assert.Equal(2, shots.Count);
        var first = shots[0]._rb.Velocity;
        var second = shots[1]._rb.Velocity;
        // The drag was purely vertical, so the first shot has no sideways speed and keeps none
        // after the turn.
        Assert.Equal(0f, first.X, 3);
        Assert.True(second.X > 5f, $"the second shot follows the turned gun: {second}");
        // Turning changes the direction only; the speed stays 40.
        Assert.Equal(40f, second.Length(), 3);
    }

    [Fact]
    public void The_turn_waits_for_every_projectile_and_every_death_movement()
    {
        using var game = GameFixture.Create(o => o.Levels = new[] { GameFixture.Formation((1, 0), (1, 1)) });
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        // Reports a death movement by hand, so the turn has something to wait for after the
        // projectiles are gone.
        game.Manager.OnEnemyAnimationStart();
        game.EndShots();
        // Two frames are enough to end the turn once nothing is pending, so twenty show that it is
        // really held.
        game.Step(20);
        Assert.Equal(GameManager.GameState.PlayerShoot, game.Manager.CurrentState);
        game.Manager.OnEnemyAnimationStop();
        game.Step(2);
        Assert.Equal(GameManager.GameState.EnemyShoot, game.Manager.CurrentState);
    }

    [Fact]
    public void The_next_weapon_becomes_current_after_the_turn_and_the_gunner_holds_it_when_the_turn_returns()
    {
        using var game = GameFixture.Create(o =>
        {
            o.Seed = 11;
            o.WeaponWeights = new[] { 1f, 1f, 1f };
        });
        game.StartPlay();
        // Both indexes are read before the shot, because the end of the turn makes the next weapon
        // current.
        int current = game.Manager._currentWeaponIdx;
        int next = game.Manager._nextWeaponIdx;
        Assert.True(game.Shooter._weaponVisuals[current].ActiveSelf);

        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        game.EndShots();
        game.StepUntil(() => game.Manager.CurrentState == GameManager.GameState.EnemyShoot, 1f, "the enemies' turn");
        Assert.Equal(next, game.Manager._currentWeaponIdx);
        // The gunner keeps the fired weapon until the enemies' turn is over.
        Assert.True(game.Shooter._weaponVisuals[current].ActiveSelf);
        game.StepUntil(() => game.Manager.CurrentState == GameManager.GameState.PlayerStart, 5f, "the hand-back");
        // Checks all three visuals, so the fired weapon must be hidden as well as the new one
        // shown.
        for (int i = 0; i < 3; i++) Assert.Equal(i == next, game.Shooter._weaponVisuals[i].ActiveSelf);
    }
}
