/*
 * Plays level one from start screen to end screen, once to a win and once to a loss, and checks
 * the manager's state, the log and the screen texts on the way. Both tests begin with StartLevel,
 * which leaves the game waiting for the player's first shot, and then loop over turns: clear the
 * log, aim and fire, check the aim line, and run until the turn comes back or the game ends. The
 * log checks cover one turn only because it is cleared before each shot. Pressing an end screen
 * button loads a new scene, so the tests then fetch the new manager from the player.
 */
using System.Globalization;
using Convoy.Playtest;
using Engine.Physics;
using Engine.UI;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The authored game scene played headless by pointer alone: a tap on the start screen, one drag and release per
/// turn, and the end screen's buttons pressed as the host routes a press to the UI.
/// </summary>
[Collection("Process-wide state")]
public class LevelOneEndToEndTests
{
    // Generous bound for one shot and the enemies' answer; a turn that needs longer is hanging.
    private const float TurnLimitSeconds = 30f;

    /// <summary>
    /// The win needs one turn per jeep, each aimed by AimAt at the centre of a jeep that is still
    /// alive.
    /// </summary>
    [Fact]
    public void Shooting_each_jeep_wins_level_one_and_the_next_level_button_loads_level_two()
    {
        using var engine = new TestEngine(seed: 7, options: GameEngineOptions.Default);
        var player = StartLevel(engine);
        var manager = player.Manager;
        // Read before the first shot, because the count has fallen to 0 by the end and the loop
        // needs the starting number.
        int jeeps = manager._enemyCount;
        Assert.Equal(2, jeeps);

        for (int turn = 0; turn < jeeps; turn++)
        {
            // Chosen anew each turn, since the previous turn's target is dead by then.
            var target = FirstLivingEnemy(manager);
            var (pitch, yaw) = AimAt(manager, BodyCentre(target));
            // Without this, the aim and reaction checks below would also read lines left by the
            // turn before.
            engine.Log.Clear();
            player.AimAndFire(pitch, yaw);
            AssertLastAim(engine, pitch, yaw);

            // Either state ends the turn: PlayerStart after the enemies have answered, GameOver
            // when the last jeep fell and no answer comes.
            Assert.True(player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, TurnLimitSeconds),
                $"turn {turn + 1} did not end; state {manager.CurrentState}");
            Assert.False(target.piece.IsAlive(), $"turn {turn + 1}: the shot at the jeep in cell {target.GridPosition().x},{target.GridPosition().y} left it alive");
            AssertReactionsFollowTheTable(engine, manager);
            AssertNoErrors(engine);
        }

        // Two jeeps give two shots but a single EnemyShoot, because the second shot goes from
        // PlayerShoot straight to GameOver.
        Assert.Equal(new[] { Start, PlayerStart, PlayerAim, PlayerShoot, EnemyShoot, PlayerStart, PlayerAim, PlayerShoot, GameOver }, player.States);
        Assert.Equal(0, manager._enemyCount);
        Assert.Equal(0, manager._activeProjectileCount);
        Assert.Equal(0, manager._enemyAnimations);
        // One enemies' turn came between the shots, with one jeep left to fire.
        Assert.Equal(manager._convoyHitPoints - manager._convoyDamage, manager._convoyCurrentHitPoints);
        Assert.True(manager._globals.goalReached);
        Assert.False(manager._globals.playerDied);

        var endCanvas = manager._ui.endCanvas;
        var next = endCanvas.Transform.Find("Win View/Next")!.SceneObject.GetComponent<UIButton>()!;
        Assert.True(player.RunUntil(() => next.IsActiveAndEnabled, 5f), "the win view's button never appeared");
        Assert.False(endCanvas.Transform.Find("Lose View")!.SceneObject.ActiveSelf);
        var title = endCanvas.Transform.Find("Win View/Title")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("LEVEL 1\nCOMPLETE", title.Text);

        // Being active is not enough: the button takes presses only some time after it appears, so
        // the tap waits for that too.
        Assert.True(player.RunUntilReady(next, 2f), "the win view's button never took presses");
        player.Tap(next);
        // Comparing with the old manager matters, since the check has to wait for the new scene's
        // manager and not accept the one just played.
        Assert.True(player.RunUntil(() => GameManager.Instance is { } m && m != manager && m.CurrentState == Start, 5f), "the next level did not load");
        // The stored level counts from 0 and currentLevel from 1, so a stored 1 means level 2,
        // whose layout is levels[1].
        Assert.Equal(1, engine.Runtime.Preferences.GetInt("LVL", -1));
        var level2 = player.Manager;
        Assert.Equal(2, level2._globals.currentLevel);
        Assert.Equal(level2._levelManager.levelList.levels[1].elements.Length, level2._enemyCount);
        var levelLabel = level2._ui.startCanvas.Transform.Find("Level")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("LEVEL 2", levelLabel.Text);
        AssertNoErrors(engine);
    }

    [Fact]
    public void Firing_into_the_road_every_turn_loses_level_one_and_try_again_replays_it()
    {
        using var engine = new TestEngine(seed: 11, options: GameEngineOptions.Default);
        var player = StartLevel(engine);
        var manager = player.Manager;
        int attacksPerTurn = manager._enemyCount * manager._convoyDamage;
        // Division rounded up, so that a last, partly needed volley counts as a turn: 20 hit
        // points against 6 a turn give (20 + 5) / 6 = 4, where plain division would give 3.
        int turnsToLose = (manager._convoyHitPoints + attacksPerTurn - 1) / attacksPerTurn;

        for (int turn = 0; turn < turnsToLose; turn++)
        {
            Assert.Equal(PlayerStart, manager.CurrentState);
            // As low as the gun goes, straight ahead: the road a few metres in front of the convoy.
            engine.Log.Clear();
            player.AimAndFire(28f, 0f);
            AssertLastAim(engine, 28f, 0f);
            Assert.True(player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, TurnLimitSeconds),
                $"turn {turn + 1} did not end; state {manager.CurrentState}");
            // Shows that the shot struck no jeep, neither directly nor by one crushing another;
            // otherwise the count of turns worked out above would not hold.
            Assert.DoesNotContain(engine.Log.Messages(), m => m.StartsWith("LOCATION HIT!", StringComparison.Ordinal) || m == "Crushed");
            AssertNoErrors(engine);
        }

        var expected = new List<GameManager.GameState> { Start };
        // A full turn adds four states. After the last one GameOver stands where the next
        // PlayerStart would, so it is added once, after the loop.
        for (int turn = 0; turn < turnsToLose; turn++) expected.AddRange(new[] { PlayerStart, PlayerAim, PlayerShoot, EnemyShoot });
        expected.Add(GameOver);
        Assert.Equal(expected, player.States);
        Assert.Equal(2, manager._enemyCount);
        // The last volley may take more than was left, so the points can end below zero.
        Assert.True(manager._convoyCurrentHitPoints <= 0);
        Assert.True(manager._globals.playerDied);
        Assert.False(manager._globals.goalReached);

        var endCanvas = manager._ui.endCanvas;
        var retry = endCanvas.Transform.Find("Lose View/Retry")!.SceneObject.GetComponent<UIButton>()!;
        Assert.True(player.RunUntil(() => retry.IsActiveAndEnabled, 5f), "the lose view's button never appeared");
        Assert.False(endCanvas.Transform.Find("Win View")!.SceneObject.ActiveSelf);

        // A click the moment the button appears is a player still firing: it neither retries nor aims.
        player.Tap(retry);
        // The wait is meant to run out: RunUntil returning false means the same manager was still
        // there a second later.
        Assert.False(player.RunUntil(() => GameManager.Instance != manager, 1f), "a click as the lose screen came up skipped it");
        Assert.Equal(GameOver, manager.CurrentState);

        // A press that begins on the button is the UI's: the game never sees it as a touch.
        Assert.True(player.RunUntilReady(retry, 2f), "the lose view's button never took presses");
        player.Tap(retry);
        Assert.True(player.RunUntil(() => GameManager.Instance is { } m && m != manager && m.CurrentState == Start, 5f), "the level was not replayed");
        // A loss does not advance the level; the default of 0 makes this hold whether the key was
        // written as 0 or not at all.
        Assert.Equal(0, engine.Runtime.Preferences.GetInt("LVL", 0));
        var again = player.Manager;
        Assert.Equal(1, again._globals.currentLevel);
        Assert.Equal(2, again._enemyCount);
        Assert.Equal(again._convoyHitPoints, again._convoyCurrentHitPoints);
        AssertNoErrors(engine);
    }

    /// <summary>
    /// Loads the scene and taps through the start screen. Returns a player whose manager is in
    /// PlayerStart, with the in-game canvas up, as both tests' loops expect.
    /// </summary>
    private static GamePlayer StartLevel(TestEngine engine)
    {
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(10);
        Assert.Equal(Start, player.Manager.CurrentState);
        AssertNoErrors(engine);

        // Holding the pointer on the start screen does nothing; lifting it starts the turn.
        engine.PointerDown(player.ScreenCentre);
        player.Frames(5);
        Assert.Equal(Start, player.Manager.CurrentState);
        engine.PointerUp(player.ScreenCentre);
        player.Frames(2);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);
        Assert.False(player.Manager._ui.startCanvas.ActiveSelf);
        Assert.True(player.Manager._ui.inGameCanvas.ActiveSelf);
        return player;
    }

    private static EnemyBase FirstLivingEnemy(GameManager manager) => manager._enemies.First(e => e.piece.IsAlive());

    /// <summary>
    /// The collider's centre is in the piece's own space, so it is carried into world space, which
    /// is what the solver takes.
    /// </summary>
    private static Vector3 BodyCentre(EnemyBase enemy)
    {
        var body = enemy.piece.GetComponent<BoxCollider>()!;
        return enemy.piece.Transform.TransformPoint(body.center);
    }

    /// <summary>
    /// The speed comes from the weapon now selected, so the solved angles fit the projectile that
    /// will really be fired.
    /// </summary>
    private static (float Pitch, float Yaw) AimAt(GameManager manager, Vector3 target)
    {
        float speed = manager._weapons[manager._currentWeaponIdx].projectilePrefab.Speed();
        return AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, target);
    }

    // The gun ends where the drag says: the last aim line of the turn reports the aim as fractions of the limits.
    private static void AssertLastAim(TestEngine engine, float pitch, float yaw)
    {
        // The gun logs its aim repeatedly during a drag, and only the last line tells where it
        // ended. With no such line, Last throws and the test fails.
        var line = engine.Log.Messages(LogLevel.Debug).Last(m => m.StartsWith("AIM: (", StringComparison.Ordinal));
        // Drops the prefix and the closing bracket, leaving the two numbers: yaw first, then
        // pitch, the reverse of this method's parameters.
        var parts = line["AIM: (".Length..^1].Split(',');
        float nx = float.Parse(parts[0], CultureInfo.InvariantCulture);
        float ny = float.Parse(parts[1], CultureInfo.InvariantCulture);
        // The limits are 42 degrees of yaw and 28 of pitch, so a yaw of 21 is reported as 0.5, and
        // a yaw of 50 is clamped and reported as 1.
        Assert.True(MathF.Abs(nx - Math.Clamp(yaw, -42f, 42f) / 42f) < 1e-3f && MathF.Abs(ny - Math.Clamp(pitch, -28f, 28f) / 28f) < 1e-3f,
            $"aimed at pitch {pitch}, yaw {yaw} but the gun reports {line}");
    }

    // Every struck zone starts the reaction the scene's table names for it: a slide logs its animation, an
    // explosion logs none.
    private static void AssertReactionsFollowTheTable(TestEngine engine, GameManager manager)
    {
        var lines = engine.Log.Messages(LogLevel.Debug);
        for (int i = 0; i < lines.Count; i++)
        {
            if (!lines[i].StartsWith("LOCATION HIT!: ", StringComparison.Ordinal)) continue;
            var zone = Enum.Parse<HitLocation.Location>(lines[i]["LOCATION HIT!: ".Length..]);
            // A zone missing from the scene's table makes First throw, so an unlisted zone fails
            // the test as well.
            var reaction = manager._deathReaction.First(c => c.location == zone).reaction;
            // The animation line has to follow its hit line directly; anything else in between
            // counts as no animation.
            string? animation = i + 1 < lines.Count && lines[i + 1].StartsWith("Play death animation: ", StringComparison.Ordinal)
                ? lines[i + 1]["Play death animation: ".Length..]
                : null;
            Assert.Equal(reaction == GameManager.DeathReaction.Explode ? null : reaction.ToString(), animation);
        }
    }

    /// <summary>
    /// Warnings count as failures too, and the message lists the lines found.
    /// </summary>
    private static void AssertNoErrors(TestEngine engine)
    {
        var faults = engine.Log.Messages(LogLevel.Error);
        faults.AddRange(engine.Log.Messages(LogLevel.Warning));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
