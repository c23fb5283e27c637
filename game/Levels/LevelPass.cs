/// <summary>
/// How one pass through the level list plays: after the list's last level it starts again from its first
/// formation, and each pass may make the same formations tougher.
/// </summary>
public sealed class LevelPass
{
    /// <summary>Every enemy's hit points are its template's times this (rounded, at least 1).</summary>
    public float enemyHitPointScale = 1f;

    /// <summary>The convoy's hit points are the level's times this (rounded, at least 1).</summary>
    public float convoyHitPointScale = 1f;

    /// <summary><paramref name="hitPoints"/> scaled by <paramref name="scale"/>, rounded to the nearest and never below 1.</summary>
    public static int Scaled(int hitPoints, float scale) => Math.Max(1, (int)MathF.Round(hitPoints * scale));
}
