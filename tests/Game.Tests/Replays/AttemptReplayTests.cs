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
}
