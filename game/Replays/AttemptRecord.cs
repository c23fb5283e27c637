/// <summary>
/// Where the game meets the engine's attempt recording: the end of an attempt writes its outcome line and keeps its
/// replay (every first win of a level for good), and the end screen's WATCH REPLAY plays the attempt just ended.
/// </summary>
public static class AttemptRecord
{
    /// <summary>The name a level's first win is kept under, in the data folder's replays.</summary>
    public static string FirstWinName(int level) => "first-win-level-" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level is decided: logs the outcome line and keeps the attempt's replay (nothing is kept while one plays).</summary>
    public static void End(GameManager manager, bool won)
    {
        string line = AttemptOutcome.Line(manager, won);
        Log.Info(line);
        int level = manager._globals.currentLevel;
        EngineRuntime.Current.Replays.FinishAttempt(line, won, won ? FirstWinName(level) : null);
    }

    /// <summary>A replay is playing: nothing may be stored, saved or sent.</summary>
    public static bool Watching => EngineRuntime.CurrentOrNull?.Replays.IsPlaying == true;

    /// <summary>There is an attempt to watch, and no replay plays already.</summary>
    public static bool CanWatch => EngineRuntime.CurrentOrNull?.Replays is { IsPlaying: false, LastAttempt: not null };

    /// <summary>Plays the attempt that just ended, from its start screen.</summary>
    public static void WatchLast()
    {
        var replays = EngineRuntime.Current.Replays;
        if (replays.IsPlaying || replays.LastAttempt is not { } last) return;
        replays.Play(last);
    }
}
