using Convoy.Playtest;
using Engine.Physics;
using Engine.Replays;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.Replays;

/// <summary>Plays attempts of the authored game scene by pointer and plays replays back headless.</summary>
internal static class ReplayScenario
{
    public static TestEngine NewEngine(int seed, float frameTime, string? assets = null) =>
        new(seed: seed, frameTime: frameTime, assetsPath: assets, options: GameEngineOptions.Default);

    /// <summary>Loads the game scene and taps past its start screen.</summary>
    public static GamePlayer StartAttempt(TestEngine engine)
    {
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(5);
        player.Tap(player.ScreenCentre);
        player.Frames(2);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);
        return player;
    }

    /// <summary>Shoots the first living enemy's body each turn until the level is decided.</summary>
    public static void PlayToTheEnd(GamePlayer player, int maxTurns = 12)
    {
        var manager = player.Manager;
        for (int turn = 0; turn < maxTurns && manager.CurrentState != GameOver; turn++)
        {
            var target = manager._enemies.First(e => e.piece.IsAlive());
            var body = target.piece.GetComponent<BoxCollider>()!;
            float speed = manager._weapons[manager._currentWeaponIdx].projectilePrefab.Speed();
            var (pitch, yaw) = AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, target.piece.Transform.TransformPoint(body.center));
            player.AimAndFire(pitch, yaw);
            Assert.True(player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, 30f), $"turn {turn + 1} did not end");
        }
        Assert.Equal(GameOver, manager.CurrentState);
    }

    /// <summary>The last outcome line the engine logged, or none.</summary>
    public static string? OutcomeLine(TestEngine engine) =>
        engine.Log.Messages(LogLevel.Info).LastOrDefault(m => m.StartsWith(AttemptOutcome.Prefix, StringComparison.Ordinal));

    /// <summary>Plays <paramref name="replay"/> in <paramref name="engine"/> to its last frame and a second beyond; the outcome line it logged.</summary>
    public static string? PlayBack(TestEngine engine, Replay replay)
    {
        engine.Log.Clear();
        engine.Runtime.Replays.Play(replay);
        return RunToEnd(engine);
    }

    /// <summary>Plays the replay that is playing to its last frame and a second beyond; the outcome line it logged.</summary>
    public static string? RunToEnd(TestEngine engine)
    {
        var playback = engine.Runtime.Replays.Playback!;
        var replay = playback.Replay;
        for (int guard = 0; !playback.Finished; guard++)
        {
            Assert.True(guard < replay.FrameCount + 10, "the replay never reached its last frame");
            engine.Step();
        }
        engine.Step(60);
        return OutcomeLine(engine);
    }
}
