/// <summary>All levels in play order; after the last the list starts again from the first.</summary>
public sealed class LevelDefList : DataAsset
{
    /// <summary>The game's own list, by the asset path the game scene names it with.</summary>
    public const string GameList = "Levels/LevelDefList";

    public LevelDef[] levels = [];

    /// <summary>
    /// How each pass through the list plays, the first pass first; passes beyond the list play as its last entry.
    /// Empty: every pass plays as authored.
    /// </summary>
    public LevelPass[] passes = [];

    /// <summary>The tuning of pass <paramref name="pass"/> (from 0), or none when the list authors no passes.</summary>
    public LevelPass? Pass(int pass) => passes.Length == 0 ? null : passes[Math.Clamp(pass, 0, passes.Length - 1)];
}
