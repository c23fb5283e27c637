using System.Globalization;

namespace Convoy.Playtest;

/// <summary>
/// How hard a level is for people, predicted by playing it headless: the person-like player at a careful and at a
/// casual aim error, and the skilled bot, each the same number of attempts from the same seed. The same level,
/// index, attempts and seed always give the same figures, on any thread.
/// </summary>
public sealed record DifficultyPrediction(LevelResult Careful, LevelResult Casual, LevelResult Skilled)
{
    /// <summary>The careful person's aim error, in drag pixels at the default sensitivity.</summary>
    public const float CarefulError = 2.5f;

    /// <summary>The casual person's aim error, in drag pixels at the default sensitivity.</summary>
    public const float CasualError = 5f;

    /// <summary>Attempts per player when none are asked for: enough for a steady figure in a few seconds.</summary>
    public const int DefaultAttempts = 24;

    /// <summary>
    /// Plays level <paramref name="levelIndex"/> + 1 of <paramref name="levels"/> (in place of the authored list) with each
    /// player, on the calling thread. Throws <see cref="OperationCanceledException"/> when <paramref name="cancel"/> is
    /// cancelled (checked between turns).
    /// </summary>
    public static DifficultyPrediction Run(IReadOnlyList<LevelDef> levels, int levelIndex, int attempts, int seed, CancellationToken cancel = default)
    {
        var careful = LevelTrial.PlayInList(levels, levelIndex, TrialPlayer.Person, CarefulError, attempts, seed, cancel);
        var casual = LevelTrial.PlayInList(levels, levelIndex, TrialPlayer.Person, CasualError, attempts, seed, cancel);
        var skilled = LevelTrial.PlayInList(levels, levelIndex, TrialPlayer.Skilled, 0f, attempts, seed, cancel);
        return new DifficultyPrediction(careful, casual, skilled);
    }

    /// <summary>Whole percent won, as the panel and the command line show it.</summary>
    public static int Percent(LevelResult result) => (int)Math.Round(result.WinRate * 100);

    /// <summary>The one line the command line prints: "prediction: NAME people 2.5px W% 5px W% skilled W% turns T".</summary>
    public string Line(string name) => string.Create(CultureInfo.InvariantCulture,
        $"prediction: {name} people 2.5px {Percent(Careful)}% 5px {Percent(Casual)}% skilled {Percent(Skilled)}% turns {Turns(Skilled)}");

    private static string Turns(LevelResult r) => double.IsNaN(r.MeanTurns) ? "-" : r.MeanTurns.ToString("0.0", CultureInfo.InvariantCulture);
}
