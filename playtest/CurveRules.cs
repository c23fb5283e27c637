using System.Globalization;

namespace Convoy.Playtest;

/// <summary>
/// The difficulty curve the levels are tuned to, as rules one level's prediction can break against its neighbours':
/// with the casual aim the first three levels are won at least 95 % of the time, every level at least 25 %, the
/// last between 25 % and 45 %, and from one level to the next the win rate falls by at most 15 points and rises by
/// at most 10; with the careful aim every level is won at least 60 %; the skilled bot wins at least 95 % and needs
/// no fewer turns than on the level before.
/// </summary>
public static class CurveRules
{
    public const int LastLevel = 20;

    /// <summary>What <paramref name="current"/> (level number <paramref name="level"/>, from 1) breaks; neighbours may be missing.</summary>
    public static IEnumerable<string> Broken(DifficultyPrediction? previous, DifficultyPrediction current, DifficultyPrediction? next, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        int casual = DifficultyPrediction.Percent(current.Casual);
        if (level <= 3 && casual < 95) yield return string.Create(inv, $"levels 1-3 should be won at least 95 % with a 5 px aim (this: {casual} %)");
        if (casual < 25) yield return string.Create(inv, $"every level should be won at least 25 % with a 5 px aim (this: {casual} %)");
        if (level == LastLevel && casual > 45) yield return string.Create(inv, $"level {LastLevel} should be won 25-45 % with a 5 px aim (this: {casual} %)");
        if (previous is not null && Step(DifficultyPrediction.Percent(previous.Casual), casual, "from the level before") is { } fromBefore) yield return fromBefore;
        if (next is not null && Step(casual, DifficultyPrediction.Percent(next.Casual), "to the level after") is { } toNext) yield return toNext;
        int careful = DifficultyPrediction.Percent(current.Careful);
        if (careful < 60) yield return string.Create(inv, $"every level should be won at least 60 % with a 2.5 px aim (this: {careful} %)");
        int skilled = DifficultyPrediction.Percent(current.Skilled);
        if (skilled < 95) yield return string.Create(inv, $"the skilled bot should win at least 95 % (this: {skilled} %)");
        if (previous is not null && current.Skilled.MeanTurns < previous.Skilled.MeanTurns)
            yield return string.Create(inv, $"the skilled bot's turns to a win should not drop from the level before ({previous.Skilled.MeanTurns:0.0} to {current.Skilled.MeanTurns:0.0})");
    }

    private static string? Step(int before, int after, string where) =>
        after < before - 15 ? $"the 5 px win rate falls {before - after} points {where} (at most 15)"
        : after > before + 10 ? $"the 5 px win rate rises {after - before} points {where} (at most 10)"
        : null;
}
