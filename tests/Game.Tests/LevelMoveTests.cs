/*
 * Covers the ways a player or developer moves between levels: debug keys, end screen buttons, a
 * win and a loss. Each test compares the level held in memory with the one in the preferences
 * file, read while the game is still running, so a write that is put off until shutdown would be
 * noticed. Moves that reload the scene end in AssertReloaded, which steps the engine once more and
 * checks that the old scene is gone.
 */
namespace Game.Tests;

[Collection("Process-wide state")]
public class LevelMoveTests
{
    /// <summary>
    /// Five levels make a wrong wrap visible: going back from 0 would land on 4.
    /// </summary>
    private static GameFixture Game(int stored) => GameFixture.Create(o =>
    {
        o.InBuildScene = true;
        o.StoredLevel = stored;
        o.Levels = new[] { GameFixture.Formation((0, 0)), GameFixture.Formation((1, 0)), GameFixture.Formation((2, 0)), GameFixture.Formation((0, 1)), GameFixture.Formation((1, 1)) };
    });

    /// <summary>The level in the preferences file as it is on disk now (none when nothing was written).</summary>
    private static int? OnDiskNow(GameFixture game)
    {
        string path = game.Engine.Runtime.Preferences.FilePath;
        if (!File.Exists(path)) return null;
        // A file without the "LVL" entry also gives null, so null means that no level was written,
        // whatever else was saved.
        return (int?)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path))["LVL"]?["int"];
    }

    private static void AssertReloaded(GameFixture game)
    {
        // The reload is requested in one frame and carried out in the next: the old root must
        // still be alive here and be destroyed after one step.
        Assert.False(game.Root.IsDestroyed);
        game.Engine.Step();
        Assert.True(game.Root.IsDestroyed);
        Assert.Null(GameManager.Instance);
        Assert.Contains(Platform.Scenes.ActiveScene.RootObjects, o => o.Name == "Marker");
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// R reloads without saving, so the file holds no level even though the game started at 2; N
    /// and P save 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(Key.R, 2, null)]
    [InlineData(Key.N, 3, 3)]
    [InlineData(Key.P, 1, 1)]
    public void Each_debug_key_moves_as_its_name_says_writes_at_once_and_reloads_the_scene(Key key, int expected, int? written)
    {
        using var game = Game(2);
        game.Step();
        game.Engine.TapKey(key);
        game.Step();
        Assert.Equal(expected, game.Levels.CurrentLevel());
        Assert.Equal(written, OnDiskNow(game));
        AssertReloaded(game);
    }

    [Fact]
    public void Outside_development_builds_the_debug_keys_do_nothing()
    {
        using var game = Game(2);
        // Switched off after the fixture is built but before its first frame, so no frame runs
        // with the debug keys enabled.
        game.Engine.Runtime.Platform.IsDevelopment = false;
        game.Step();
        game.Engine.TapKey(Key.N);
        game.Engine.TapKey(Key.R);
        game.Step(2);
        Assert.Equal(2, game.Levels.CurrentLevel());
        Assert.False(game.Root.IsDestroyed);
        Assert.Same(game.Manager, GameManager.Instance);
    }

    [Fact]
    public void Reset_next_and_previous_pressed_together_run_in_that_order()
    {
        using var game = Game(0);
        game.Step();
        game.Engine.TapKey(Key.R);
        game.Engine.TapKey(Key.N);
        game.Engine.TapKey(Key.P);
        game.Step();
        // Next then previous leaves level 0; previous first would have wrapped to 4 and then gone on to 5.
        Assert.Equal(0, game.Levels.CurrentLevel());
        // Both moves save, so the file holds 0 and not null: next writes 1, then previous writes 0
        // over it.
        Assert.Equal(0, OnDiskNow(game));
        AssertReloaded(game);
    }

    [Fact]
    public void The_end_screen_moves_on_or_retries_the_same_level()
    {
        // The blocks dispose the first game before the second is created, since both use the
        // process-wide instances.
        using (var game = Game(1))
        {
            game.Step();
            // No win came before this call, so the button itself advances from 1 to 2 and saves.
            game.UI.endCanvas.GetComponent<EndCanvas>()!.OnNextLevel();
            Assert.Equal(2, game.Levels.CurrentLevel());
            Assert.Equal(2, OnDiskNow(game));
            AssertReloaded(game);
        }
        using (var game = Game(1))
        {
            game.Step();
            game.UI.endCanvas.GetComponent<EndCanvas>()!.OnTryAgain();
            Assert.Equal(1, game.Levels.CurrentLevel());
            Assert.Null(OnDiskNow(game));
            AssertReloaded(game);
        }
    }

    [Fact]
    public void A_win_is_stored_when_it_happens_so_leaving_on_the_end_screen_keeps_it_and_next_level_adds_nothing()
    {
        using var game = Game(1);
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        // Every enemy is hit while the shot is in flight, so the level is won whatever the
        // formation's size.
        foreach (var enemy in game.Enemies) enemy.piece.OnHit(99);
        game.EndShots();
        game.StepUntil(() => game.UI.endCanvas.ActiveSelf, 5f, "the end screen");

        // The player closes the window here: the level reached is already on disk.
        Assert.Equal(2, OnDiskNow(game));
        // Globals numbers levels from one: stored level 1 is shown as 2, and saving the win must
        // not push it to 3 while the end screen is up.
        Assert.Equal(2, game.Globals.currentLevel);

        // The win has already moved the stored level from 1 to 2, so the button must only reload;
        // a second advance would skip a level.
        game.UI.endCanvas.GetComponent<EndCanvas>()!.OnNextLevel();
        Assert.Equal(2, game.Levels.CurrentLevel());
        Assert.Equal(2, OnDiskNow(game));
        AssertReloaded(game);
    }

    [Fact]
    public void A_lost_level_stores_nothing_and_is_played_again()
    {
        using var game = GameFixture.Create(o =>
        {
            o.InBuildScene = true;
            o.StoredLevel = 1;
            // One hit point and no direct hits on the enemies let the level end in a loss.
            o.ConvoyHitPoints = 1;
        });
        game.StartPlay();
        game.Aim(new Vector2(0, 30));
        game.StepUntil(() => game.Projectiles().Count == 1, 1f, "the shot");
        game.EndShots();
        game.StepUntil(() => game.UI.endCanvas.ActiveSelf, 10f, "the end screen");
        Assert.True(game.Globals.playerDied);
        // Level 1 came from the setup and was not saved, so any write during the loss would make
        // this non-null.
        Assert.Null(OnDiskNow(game));
        Assert.Equal(1, game.Levels.CurrentLevel());
    }
}
