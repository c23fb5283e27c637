/*
 * Plays the game scene with simulated pointer input and checks what reaches the analytics logs.
 * LoadGameScene brings the game to its first turn, Shoot plays one turn, and DestroyEveryEnemy,
 * handed to Shoot as a callback, makes that turn a winning one. The test plays a loss, reloads the
 * scene and plays a win on the same engine, so the save data and the event log carry over from the
 * first attempt to the second.
 */
using System.Numerics;
using FacebookSdk;
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using Quarvel.Analytics;
using Quarvel.GameName;

namespace Analytics.Tests;

/// <summary>The authored game scene, headless, on a desktop platform: level 1 played to a loss and then to a win.</summary>
[Collection("Process-wide state")]
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// The middle of a 540 by 960 area, where each press starts.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    // The game's own assets folder, found above the test's output folder.
    private readonly TestEngine _engine = new(platform: RuntimePlatform.LinuxPlayer, options: GameEngineOptions.Default);

    public void Dispose()
    {
        // The bridge's manager outlives the scene, so a throwaway bridge is made just to clear it
        // while the engine still exists.
        new SceneObject("Reset").AddComponent<AnalyticsMk>().Construct(null!);
        _engine.Dispose();
    }

    private static GameManager Game => GameManager.Instance!;

    private void LoadGameScene()
    {
        Platform.Scenes.LoadScene(1);
        // The pattern also covers a null Instance, which the Game property would not, so it can be
        // polled while the scene is still loading.
        _engine.StepUntil(() => GameManager.Instance is { CurrentState: GameManager.GameState.Start }, 5, "the start screen");
        _engine.PointerDown(Centre);
        // The steps between press and release let the start screen see the pointer held down
        // before it goes up.
        _engine.Step(2);
        _engine.PointerUp();
        _engine.StepUntil(() => Game.CurrentState == GameManager.GameState.PlayerStart, 5, "the first turn");
    }

    /// <summary>One turn: press, drag a little, release, and wait for the next turn or the end of the level.</summary>
    private void Shoot(Action? whileAiming = null)
    {
        _engine.PointerDown(Centre);
        _engine.Step(3);
        _engine.PointerMove(Centre + new Vector2(0, 40));
        _engine.Step(3);
        // Runs while the pointer is still down, so whatever it does to the scene is in place
        // before the shot is released.
        whileAiming?.Invoke();
        _engine.PointerUp();
        // Either state ends the wait, because a shot can lead to another turn or finish the level.
        _engine.StepUntil(() => Game.CurrentState is GameManager.GameState.PlayerStart or GameManager.GameState.GameOver, 60, "the end of the turn");
    }

    private static void DestroyEveryEnemy()
    {
        var enemies = new List<Enemy>();
        foreach (var root in Platform.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(enemies);
        // Without this check a scene with no enemies would pass through the loop unnoticed, and
        // the win would prove nothing about killing them.
        Assert.NotEmpty(enemies);
        foreach (var enemy in enemies)
            if (enemy.IsAlive()) enemy.OnHit(1000);
    }

    private static List<JObject> Progressions() =>
        GameAnalytics.LocalLog.ReadAll().Select(JObject.Parse).Where(e => (string?)e["category"] == "progression").ToList();

    [Fact]
    public void LevelOneLostThenWonReachesTheEventLogUnderTheHashedUserId()
    {
        LoadGameScene();
        int lostTurns = 0;
        // The limit of 30 turns stops a level that is never lost from looping on. The counter
        // rises after each Shoot, so it ends as the number of turns played, which the Turns event
        // is compared with below.
        for (; lostTurns < 30 && Game.CurrentState != GameManager.GameState.GameOver; lostTurns++) Shoot();
        Assert.Equal(GameManager.GameState.GameOver, Game.CurrentState);
        Assert.True(Globals.Instance!.playerDied);
        _engine.StepSeconds(1.5f);
        Assert.DoesNotContain("QUARVEL LITE: Save data valid: True", _engine.Log.Messages());

        LoadGameScene();
        Assert.Contains("QUARVEL LITE: Save data valid: True", _engine.Log.Messages());
        Shoot(DestroyEveryEnemy);
        Assert.Equal(GameManager.GameState.GameOver, Game.CurrentState);
        Assert.True(Globals.Instance!.goalReached);
        // Taken at game over, before more time passes, as the expected score of the win.
        int lastHitPoints = Game._convoyCurrentHitPoints;
        _engine.StepSeconds(1.5f);

        // Hashed here in the same way, so an event that carried the raw device identifier would
        // fail the comparison.
        string userId = SHA256Util.Hash(Platform.DeviceUniqueIdentifier);
        var events = Progressions();
        Assert.Equal(new[] { "Start:level_0001", "Fail:level_0001", "Start:level_0001", "Complete:level_0001" },
            events.Select(e => (string)e["event_id"]!));
        Assert.All(events, e => Assert.Equal(userId, (string)e["user_id"]!));
        // The second attempt's win counts one earlier loss; the score is the convoy's hit points left.
        Assert.Equal(new int?[] { null, 1, null, 2 }, events.Select(e => (int?)e["attempt_num"]));
        Assert.Equal(new int?[] { null, 0, null, lastHitPoints }, events.Select(e => (int?)e["score"]));
        var design = GameAnalytics.LocalLog.ReadAll().Select(JObject.Parse).Where(e => (string?)e["category"] == "design").ToList();
        // One Turns event per attempt: the turns counted in the loop, then 1 for the single
        // winning shot.
        Assert.Equal(new[] { (float)lostTurns, 1f }, design.Where(e => (string)e["event_id"]! == "Turns:level_0001").Select(e => (float)e["value"]!));
        var shots = design.Select(e => (string)e["event_id"]!).Where(id => id.StartsWith("Shot:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, id => Assert.Matches("^Shot:(Rifle|Grenade|Rockets):(Driver|TireFR|TireBR|TireFL|TireBL|Engine|Body|Blast|Miss)$", id));
        // The scene was loaded twice, yet just one SDK object may remain in the persistent scene.
        Assert.Single(Platform.Scenes.PersistentScene.RootObjects, o => o.Name == "GameAnalytics");
        Assert.Equal(2, File.ReadAllLines(Path.Combine(Platform.PersistentDataPath, Facebook.EventLogFile)).Length);
    }
}
