/*
 * Plays real levels with the bench's choosers and trials and checks what they see, hit and report.
 * The single-turn tests go through StartLevel, which brings the scene to a player turn with a
 * steady gunner; a ScreenView then gives the chooser its picture and GamePlayer carries out the
 * aim. The trial tests call LevelTrial.Play directly and compare its results. State is changed
 * through the manager's fields, and a frame has to run before such a change reaches the drawn
 * bars.
 */
using Convoy.Playtest;
using Quarvel.GameName;

namespace Game.Tests.Playtest;

/// <summary>
/// The bench's players judge the game as a person would: they choose from what the screen shows, so figures the
/// screen hides (hit points behind the health bars, weapon damage) cannot change their choice; they aim once the
/// gunner stands still, so the zone they plan is the zone they strike; and a trial gives the same figures whether
/// it runs alone or beside others on other threads.
/// </summary>
[Collection("Process-wide state")]
public class ScreenPlayerTests
{
    public static TheoryData<string, int> Players => new()
    {
        { "person", 12 }, { "skilled", 12 }, { "person", 20 }, { "skilled", 20 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void Hidden_hit_points_and_weapon_figures_do_not_change_the_choice(string who, int level)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var player = StartLevel(engine, level);
        var manager = player.Manager;
        // A damaged vehicle, so one health bar shows: that much the players may read.
        var damaged = manager._enemies[0].piece;
        damaged._currentHitpoints = damaged._hitPoints / 2;
        // The bar is drawn during a frame, so without this one the view would still read the
        // vehicle as undamaged.
        player.Frame();
        var screen = new ScreenView(manager);
        var first = Chooser(who).Choose(screen);

        // Behind the bars' back: no frame runs, so every bar is drawn as before.
        var enemies = manager._enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var piece = enemies[i].piece;
            // Gives figures from 1 to 90 in scrambled order (1, 38, 75, 22 for the first four), so
            // no vehicle counts as destroyed and a chooser that peeked would probably pick
            // differently.
            piece._currentHitpoints = 1 + (i * 37 % 90);
            piece._hitPoints = 200 - i;
        }
        foreach (var weapon in manager._weapons)
        {
            weapon.projectilePrefab._damageDirectHit = 1;
            weapon.projectilePrefab._damageExplosion = 99;
            weapon.projectilePrefab._explosionRadius = 9f;
        }
        // A new chooser and a new view, so equal answers cannot come from something remembered in
        // the first round.
        var second = Chooser(who).Choose(new ScreenView(manager));

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_view_reads_each_health_bar_as_drawn()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var player = StartLevel(engine, 3);
        var manager = player.Manager;
        var piece = manager._enemies[0].piece;
        piece._currentHitpoints = piece._hitPoints / 2;
        player.Frame();

        var screen = new ScreenView(manager);
        screen.Refresh();
        // Bar 0 belongs to the vehicle with Id 0, the one damaged above; vehicle 1 is untouched
        // and must read as full, 1.
        var drawn = manager._feedback!.Bars.ShownFill(0);
        Assert.NotNull(drawn);
        Assert.Equal(drawn!.Value, screen.Vehicles.Single(v => v.Id == 0).Health);
        Assert.Equal(1f, screen.Vehicles.Single(v => v.Id == 1).Health);
    }

    [Theory]
    [InlineData("person", 1)]
    [InlineData("skilled", 1)]
    [InlineData("person", 9)]
    [InlineData("skilled", 9)]
    [InlineData("skilled", 20)]
    public void With_no_aim_error_the_shot_strikes_the_zone_the_label_showed(string who, int level)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var player = StartLevel(engine, level);
        var manager = player.Manager;
        var screen = new ScreenView(manager);
        var (pitch, yaw) = Chooser(who).Choose(screen);
        var planned = screen.Look(pitch, yaw);
        // -1 stands for no vehicle under the aim; without this check two empty labels would agree
        // further down.
        Assert.NotEqual(-1, planned.Vehicle);
        // Emptied so that a zone message found after the shot belongs to this shot.
        engine.Log.Clear();

        player.AimInWholePixelsAndFire(pitch, yaw, Int2.Zero);
        // Looks along the angles the gun really holds after the whole-pixel drag, which can differ
        // slightly from the planned ones, and does so before the turn moves on.
        var fired = screen.Look(manager._shooter._xRot, manager._shooter._yRot);
        Assert.True(player.RunUntil(() => manager.CurrentState is GameManager.GameState.PlayerStart or GameManager.GameState.GameOver, 30f));

        Assert.Equal(planned.Label, fired.Label);
        Assert.Equal(planned.Vehicle, fired.Vehicle);
        var struck = engine.Log.Messages().FirstOrDefault(m => m.StartsWith("LOCATION HIT!: ", StringComparison.Ordinal));
        Assert.True(struck is not null, $"no zone was struck; the label read '{planned.Label}'");
    }

    [Fact]
    public void After_the_enemies_turn_the_gunner_is_waited_for_until_the_muzzle_stands_still()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var player = StartLevel(engine, 5);
        var manager = player.Manager;
        // A shot into the sky: the enemies answer and the gunner rises from cover for the next turn.
        player.AimInWholePixelsAndFire(-25f, 40f, Int2.Zero);
        Assert.True(player.RunUntil(() => manager.CurrentState == GameManager.GameState.PlayerStart, 30f));
        var rising = manager._shooter.ShootPoint();
        player.Frames(3);
        // Proves the muzzle is still moving when the turn begins; otherwise the wait below could
        // succeed without having waited for anything.
        Assert.True(Vector3.Distance(rising, manager._shooter.ShootPoint()) > 0.01f, "the gunner did not rise after the enemies' turn");

        Assert.True(player.WaitForSteadyGunner());
        var settled = manager._shooter.ShootPoint();
        player.Frames(30);
        // Thirty more frames show that the wait ended at real rest and not at a brief pause in the
        // movement.
        Assert.True(Vector3.Distance(settled, manager._shooter.ShootPoint()) < 1e-3f);
    }

    [Fact]
    public void Trials_on_several_threads_give_the_figures_of_trials_played_one_after_another()
    {
        int[] levels = [2, 9, 17];
        var alone = levels.Select(l => Figures(LevelTrial.Play(null, l - 1, TrialPlayer.Person, 5f, attempts: 2, seed: 3))).ToArray();
        var side = new string[levels.Length];
        // Each thread writes its own slot, so no lock is needed, and the joins below make the
        // results complete before they are compared.
        var threads = levels.Select((l, i) => new Thread(() => side[i] = Figures(LevelTrial.Play(null, l - 1, TrialPlayer.Person, 5f, attempts: 2, seed: 3)))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(alone, side);
    }

    [Fact]
    public void A_cancelled_trial_stops_with_the_cancellation()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // The token is cancelled before the call, and ThrowsAny also accepts exceptions derived
        // from OperationCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => LevelTrial.Play(null, 0, TrialPlayer.Person, 2.5f, attempts: 3, seed: 1, cancel.Token));
    }

    [Fact]
    public void An_edited_formation_is_played_in_place_of_the_lists_level()
    {
        var lone = new LevelDef { elements = [new LevelDef.Element { type = LevelDef.ElementType.Enemy_Jeep, position = new Int2(1, 0) }] };
        // The index 19 still sets the reported level, 20, while the formation passed in replaces
        // that level's own; null in its place plays the list's.
        var result = LevelTrial.Play(lone, 19, TrialPlayer.Skilled, 0f, attempts: 2, seed: 1);

        Assert.Equal(20, result.Level);
        Assert.Equal(2, result.Wins);
        // With no aim error the single jeep falls to the first shot, so both attempts take one
        // turn.
        Assert.Equal(1.0, result.MeanTurns);
    }

    /// <summary>
    /// Joins the figures into one string, so a difference in any of them fails the comparison and
    /// shows in its message.
    /// </summary>
    private static string Figures(LevelResult r) =>
        $"{r.Level} {r.Attempts} {r.Wins} {r.MeanTurns} {r.MeanHitPointsLeft} {r.LongestEnemyTurn}";

    /// <summary>
    /// Any name other than "skilled" gives the PersonAim chooser.
    /// </summary>
    private static IScreenPlayer Chooser(string who) => who == "skilled" ? new SkilledAim() : new PersonAim();

    // The level's first player turn, the gunner risen.
    private static GamePlayer StartLevel(TestEngine engine, int level)
    {
        engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, level - 1);
        engine.Runtime.Scenes.LoadScene(1);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        Assert.True(player.RunUntil(() => GameManager.Instance is { CurrentState: GameManager.GameState.Start }, 5f));
        // The tap leaves the start screen; the gunner then rises, and aiming before he is steady
        // would launch from a moving muzzle.
        player.Tap(player.ScreenCentre);
        Assert.True(player.WaitForSteadyGunner());
        return player;
    }
}
