using Engine.Replays;
using static GameManager.GameState;

namespace Game.Tests.Replays;

/// <summary>
/// Every attempt is recorded as it was seen, and played in another engine it ends the same way: the same outcome
/// line, whatever the frame time and whatever came before it in the recording engine.
/// </summary>
[Collection("Process-wide state")]
public class AttemptReplayTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_won_attempt_after_an_abandoned_one_plays_back_in_a_fresh_engine_with_the_same_outcome_line(float frameTime)
    {
        string line;
        Replay fromFile;
        using (var recording = ReplayScenario.NewEngine(seed: 5, frameTime))
        {
            // An attempt left half way, so the won one starts from clocks, random numbers and input that a fresh engine does not have.
            var first = ReplayScenario.StartAttempt(recording);
            first.AimAndFire(28f, 10f);
            first.Frames(37);
            var won = ReplayScenario.StartAttempt(recording);
            ReplayScenario.PlayToTheEnd(won);
            line = ReplayScenario.OutcomeLine(recording) ?? throw new Xunit.Sdk.XunitException("no outcome line");
            Assert.Matches(@"^attempt: level 1 won in \d+ turns, hp \d+, digest [0-9a-f]{8}$", line);

            var replays = recording.Runtime.Replays;
            Assert.Equal(line, replays.LastAttempt!.Info.Outcome);
            fromFile = ReplayFile.Read(replays.LastAttemptPath!);
            Assert.Equal(line, fromFile.Info.Outcome);
            Assert.True(File.Exists(Path.Combine(replays.Library.Folder, AttemptRecord.FirstWinName(1) + ReplayFile.Extension)));
            // Both attempts are kept: the abandoned one and the win.
            Assert.Equal(2, replays.Library.Attempts().Count);
        }

        using var fresh = ReplayScenario.NewEngine(seed: 99, frameTime: 1f / 144f);
        Assert.Equal(line, ReplayScenario.PlayBack(fresh, fromFile));
        Assert.Equal(GameOver, GameManager.Instance!.CurrentState);
    }

    [Fact]
    public void A_replay_s_start_screen_says_it_plays_by_itself_and_the_player_s_own_start_screen_invites_a_click_again()
    {
        var replay = ReplayFile.Read(Path.Combine(GoldenReplays.Folder, "level-01" + ReplayFile.Extension));
        using var engine = ReplayScenario.NewEngine(seed: 1, frameTime: 1f / 60f);
        engine.Runtime.Replays.Play(replay);
        engine.StepUntil(() => GameManager.Instance is { } m && m._ui.startCanvas.ActiveInHierarchy, 5f, "the replay's start screen");
        string Prompt(string path) => GameManager.Instance!._ui.startCanvas.Transform.Find(path)!.SceneObject.GetComponent<Engine.UI.UIText>()!.Text;
        Assert.Equal("REPLAY", Prompt("Tap"));
        Assert.Equal("The attempt plays by itself.", Prompt("How"));

        var watched = GameManager.Instance;
        engine.Runtime.Replays.Stop();
        engine.Runtime.Scenes.LoadScene(1);
        engine.StepUntil(() => GameManager.Instance is { } m && m != watched && m._ui.startCanvas.ActiveInHierarchy, 5f, "the player's own start screen");
        Assert.Equal("CLICK TO START", Prompt("Tap"));
        Assert.Equal("Drag to aim, release to fire.", Prompt("How"));
    }
}
