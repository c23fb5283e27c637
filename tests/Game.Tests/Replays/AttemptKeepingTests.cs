using Engine.Replays;
using Engine.UI;
using static GameManager.GameState;

namespace Game.Tests.Replays;

/// <summary>
/// Where attempts are kept: the last twenty and every level's first win in the data folder's replays, a crash's
/// attempt beside the log, and, when the folder keeps nothing, in memory, still watchable from the end screen.
/// </summary>
[Collection("Process-wide state")]
public class AttemptKeepingTests
{
    [Fact]
    public void The_last_twenty_attempts_are_kept_and_a_levels_first_win_besides_them()
    {
        using var engine = ReplayScenario.NewEngine(seed: 3, frameTime: 1f / 60f);
        var library = engine.Runtime.Replays.Library;
        for (int i = 0; i < 22; i++)
        {
            engine.Runtime.Scenes.LoadScene(1);
            engine.Step(3);
        }
        ReplayScenario.PlayToTheEnd(ReplayScenario.StartAttempt(engine));
        string firstWin = Path.Combine(library.Folder, AttemptRecord.FirstWinName(1) + ReplayFile.Extension);
        byte[] kept = File.ReadAllBytes(firstWin);
        var attempts = library.Attempts();
        Assert.Equal(ReplayLibrary.KeptAttempts, attempts.Count);
        Assert.Equal(engine.Runtime.Replays.LastAttemptPath, attempts[0]);
        Assert.True(ReplayFile.Read(attempts[0]).Info.Won);

        // Winning level 1 again keeps its first win as it was.
        engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, 0);
        ReplayScenario.PlayToTheEnd(ReplayScenario.StartAttempt(engine));
        Assert.Equal(kept, File.ReadAllBytes(firstWin));
        Assert.Equal(ReplayLibrary.KeptAttempts, library.Attempts().Count);
    }

    [Fact]
    public void A_replays_folder_that_cannot_be_written_never_stops_play_and_the_end_screen_still_plays_the_attempt()
    {
        using var engine = ReplayScenario.NewEngine(seed: 4, frameTime: 1f / 60f);
        // A file where the folder should be: every write into it fails, as on a read-only or full disk.
        File.WriteAllText(Path.Combine(engine.DataPath, "replays"), "not a folder");
        var player = ReplayScenario.StartAttempt(engine);
        ReplayScenario.PlayToTheEnd(player);
        string line = ReplayScenario.OutcomeLine(engine)!;
        Assert.Null(engine.Runtime.Replays.LastAttemptPath);
        Assert.NotNull(engine.Runtime.Platform.DataFolderProblem);

        var watch = player.Manager._ui.endCanvas.Transform.Find("Watch Replay")!.SceneObject.GetComponent<UIButton>()!;
        Assert.True(player.RunUntilReady(watch, 5f), "WATCH REPLAY never took presses");
        engine.Log.Clear();
        player.Tap(watch);
        var playback = engine.Runtime.Replays.Playback ?? throw new Xunit.Sdk.XunitException("WATCH REPLAY played nothing");
        Assert.True(player.RunUntil(() => playback.Finished, 120f), "the replay never ended");
        engine.Step(30);
        Assert.Equal(line, ReplayScenario.OutcomeLine(engine));
        Assert.Equal(GameOver, player.Manager.CurrentState);
        // The replay's own end screen offers no replay of the replay.
        Assert.True(player.RunUntil(() => player.Manager._ui.endCanvas.ActiveSelf, 5f));
        engine.Step(120);
        Assert.False(watch.IsActiveAndEnabled);
    }

    [Fact]
    public void A_crash_keeps_the_attempt_so_far_beside_the_log_and_the_last_line_says_where()
    {
        using var engine = ReplayScenario.NewEngine(seed: 6, frameTime: 1f / 60f);
        var player = ReplayScenario.StartAttempt(engine);
        player.AimAndFire(20f, -5f);
        player.Frames(10);
        int recorded = engine.Timing.FrameCount;

        string path = engine.Runtime.Replays.KeepCrashReplay() ?? throw new Xunit.Sdk.XunitException("no crash replay");
        Assert.Equal(engine.DataPath, Path.GetDirectoryName(path));
        Assert.Matches(@"crash-\d{8}-\d{6}-\d{3}\.replay$", path);
        Assert.Equal("The replay of the attempt that crashed is kept beside this log: " + path, engine.Log.Entries[^1].Message);
        var replay = ReplayFile.Read(path);
        Assert.Null(replay.Info.Outcome);
        Assert.InRange(replay.FrameCount, 20, recorded);
    }
}
