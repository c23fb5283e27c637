namespace Convoy.Playtest;

/// <summary>One player's attempts at one level: how many it won, in how many turns and with how much convoy left.</summary>
public sealed class LevelResult
{
    private int _winTurns;
    private int _winHitPoints;
    private readonly List<AttemptResult> _each = new();

    public LevelResult(int level) => Level = level;

    /// <summary>The level as the player sees it, from 1.</summary>
    public int Level { get; }

    public int Attempts { get; private set; }

    public int Wins { get; private set; }

    /// <summary>Wins within three turns.</summary>
    public int QuickWins { get; private set; }

    /// <summary>Mean player turns of the won attempts; NaN without a win.</summary>
    public double MeanTurns => Wins == 0 ? double.NaN : _winTurns / (double)Wins;

    /// <summary>Mean convoy hit points left at the end of the won attempts; NaN without a win.</summary>
    public double MeanHitPointsLeft => Wins == 0 ? double.NaN : _winHitPoints / (double)Wins;

    /// <summary>The longest enemies' turn seen at this level, in seconds of game time.</summary>
    public double LongestEnemyTurn { get; set; }

    public double WinRate => Attempts == 0 ? 0 : Wins / (double)Attempts;

    /// <summary>Every attempt in the order played.</summary>
    public IReadOnlyList<AttemptResult> Each => _each;

    /// <param name="hitPointsLost">The convoy's hit points lost over the attempt, its full hit points less what it has left.</param>
    public void Add(bool won, int turns, int hitPointsLeft, int hitPointsLost)
    {
        _each.Add(new AttemptResult(won, turns, hitPointsLost));
        Attempts++;
        if (!won) return;
        Wins++;
        if (turns <= 3) QuickWins++;
        _winTurns += turns;
        _winHitPoints += hitPointsLeft;
    }
}

/// <summary>One attempt: won or lost, after how many player turns, and the convoy's hit points lost by then.</summary>
public readonly record struct AttemptResult(bool Won, int Turns, int HitPointsLost);
