/// <summary>
/// How the level went, for the end screen: the player's turns, the projectiles fired and how many of them struck an
/// enemy (directly, in a zone, or harming one with their explosion), and the longest run of crushes one shot set off.
/// </summary>
public sealed class LevelStats
{
    private int _chain;

    public int Turns { get; private set; }

    public int ShotsFired { get; private set; }

    public int ShotsStruck { get; private set; }

    public int LongestChain { get; private set; }

    /// <summary>The crushes the current turn's shot has set off so far.</summary>
    public int Chain => _chain;

    /// <summary>A player's turn fires: one turn more, and a new chain begins.</summary>
    internal void OnTurn()
    {
        Turns++;
        _chain = 0;
    }

    internal void OnShotFired() => ShotsFired++;

    internal void OnShotEnded(bool struck)
    {
        if (struck) ShotsStruck++;
    }

    internal void OnCrush()
    {
        _chain++;
        if (_chain > LongestChain) LongestChain = _chain;
    }
}
