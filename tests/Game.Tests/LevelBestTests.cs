using Quarvel.GameName;

namespace Game.Tests;

/// <summary>A level's best win in the preferences: stored only when beaten, and a damaged one reads as none.</summary>
public class LevelBestTests
{
    [Theory]
    [InlineData(3, 10, 4, 20, BestOutcome.Beaten)]   // fewer turns beats more hit points
    [InlineData(3, 11, 3, 10, BestOutcome.Beaten)]   // equal turns: more hit points left
    [InlineData(3, 10, 3, 10, BestOutcome.Matched)]  // a tie keeps the stored one
    [InlineData(3, 10, 2, 5, BestOutcome.Short)]
    [InlineData(3, 9, 3, 10, BestOutcome.Short)]
    public void A_win_is_stored_only_when_it_beats_the_best(int turns, int hitPoints, int bestTurns, int bestHitPoints, BestOutcome outcome)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var preferences = engine.Runtime.Preferences;
        Assert.Equal(BestOutcome.FirstWin, LevelBest.Offer(preferences, 4, new LevelBest(bestTurns, bestHitPoints), 20));
        Assert.Equal(outcome, LevelBest.Offer(preferences, 4, new LevelBest(turns, hitPoints), 20));
        var expected = outcome == BestOutcome.Beaten ? new LevelBest(turns, hitPoints) : new LevelBest(bestTurns, bestHitPoints);
        Assert.Equal(expected, LevelBest.Read(preferences, 4, 20));
        Assert.Null(LevelBest.Read(preferences, 5, 20)); // bests are per level
    }

    [Theory]
    [InlineData("""{ "best.2.turns": { "int": 3 } }""")]                                         // half of it missing
    [InlineData("""{ "best.2.turns": { "string": "3" }, "best.2.hitPoints": { "int": 9 } }""")]  // not a whole number
    [InlineData("""{ "best.2.turns": { "int": 0 }, "best.2.hitPoints": { "int": 9 } }""")]       // no win takes 0 turns
    [InlineData("""{ "best.2.turns": { "int": 3 }, "best.2.hitPoints": { "int": 99 } }""")]      // more than the convoy has
    [InlineData("""{ "best.2.turns": { "int": 3 }, "best.2.hitPoints": { "int": -1 } }""")]      // a win leaves some
    public void A_damaged_best_reads_as_none_with_one_warning_and_the_next_win_replaces_it(string stored)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        File.WriteAllText(engine.Runtime.Preferences.FilePath, stored);
        engine.Restart();
        var preferences = engine.Runtime.Preferences;
        Assert.Null(LevelBest.Read(preferences, 2, 20));
        Assert.Single(engine.Log.Entries, e => e.Message.Contains("best of level 2", StringComparison.Ordinal));
        Assert.Equal(BestOutcome.FirstWin, LevelBest.Offer(preferences, 2, new LevelBest(5, 2), 20));
        preferences.Save();
        engine.Restart();
        Assert.Equal(new LevelBest(5, 2), LevelBest.Read(engine.Runtime.Preferences, 2, 20));
    }
}
