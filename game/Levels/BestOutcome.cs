/// <summary>How a win compares with the level's stored best (<see cref="LevelBest.Offer"/>).</summary>
public enum BestOutcome
{
    /// <summary>No best was stored: the level's first win, now its best.</summary>
    FirstWin,

    /// <summary>Better than the stored best, which it replaced.</summary>
    Beaten,

    /// <summary>As good as the stored best (the same turns and hit points left); the stored one stays.</summary>
    Matched,

    /// <summary>Short of the stored best.</summary>
    Short,
}
