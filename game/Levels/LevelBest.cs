/// <summary>
/// A level's best win: the fewest turns and, at equal turns, the most hit points left. Kept per level number in the
/// stored preferences ("best.N.turns", "best.N.hitPoints"). A stored best that is damaged (a key missing, not a whole
/// number, or out of range) reads as none, with one warning, and is dropped, so the next win replaces it.
/// </summary>
public readonly record struct LevelBest(int Turns, int HitPointsLeft)
{
    private const string Prefix = "best.";

    /// <summary>This result is better than <paramref name="other"/>.</summary>
    public bool Beats(LevelBest other) => Turns < other.Turns || (Turns == other.Turns && HitPointsLeft > other.HitPointsLeft);

    /// <summary>The stored best of <paramref name="level"/>, or none; <paramref name="maxHitPoints"/> bounds the hit points a win can leave.</summary>
    public static LevelBest? Read(StoredPreferences preferences, int level, int maxHitPoints)
    {
        string turnsKey = TurnsKey(level), hitPointsKey = HitPointsKey(level);
        bool hasTurns = preferences.HasKey(turnsKey), hasHitPoints = preferences.HasKey(hitPointsKey);
        if (!hasTurns && !hasHitPoints) return null;
        int turns = preferences.GetInt(turnsKey, int.MinValue);
        int hitPoints = preferences.GetInt(hitPointsKey, int.MinValue);
        if (turns >= 1 && hitPoints >= 1 && hitPoints <= maxHitPoints) return new LevelBest(turns, hitPoints);
        Log.Warning($"Stored best of level {level} (\"{turnsKey}\", \"{hitPointsKey}\") is damaged; it counts as none.");
        preferences.DeleteKey(turnsKey);
        preferences.DeleteKey(hitPointsKey);
        return null;
    }

    /// <summary>
    /// Stores <paramref name="result"/> as the best of <paramref name="level"/> when it beats the stored one (or there
    /// is none) and says how it compared. The caller writes the preferences to disk.
    /// </summary>
    public static BestOutcome Offer(StoredPreferences preferences, int level, LevelBest result, int maxHitPoints)
    {
        var best = Read(preferences, level, maxHitPoints);
        if (best is { } stored && !result.Beats(stored)) return result == stored ? BestOutcome.Matched : BestOutcome.Short;
        preferences.SetInt(TurnsKey(level), result.Turns);
        preferences.SetInt(HitPointsKey(level), result.HitPointsLeft);
        return best is null ? BestOutcome.FirstWin : BestOutcome.Beaten;
    }

    private static string TurnsKey(int level) => Prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".turns";

    private static string HitPointsKey(int level) => Prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".hitPoints";
}
