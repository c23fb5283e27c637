using System.Globalization;
using Engine.Injection;
using Quarvel.Analytics;

/// <summary>
/// The game's link to analytics: reports each level's start and, once per scene load, its end, under the level
/// name "level_" plus the level number in at least four digits, with the convoy's hit points left as the score and a
/// "Turns:" design event whose value is the turns the level took. While it is played, each projectile's outcome is a
/// design event "Shot:weapon:outcome" (the zone it struck, the body, harm by its blast alone, or a miss) and each turn
/// whose slides crushed vehicles a "Crush:count". The event names are authored; the manager comes from the scene's container.
/// </summary>
public sealed class AnalyticsMk : Behaviour
{
    [Authored] internal string _shotEvent = "Shot";
    [Authored] internal string _crushEvent = "Crush";
    [Authored] internal string _turnsEvent = "Turns";
    [Authored] internal string _bodyOutcome = "Body";
    [Authored] internal string _blastOutcome = "Blast";
    [Authored] internal string _missOutcome = "Miss";

    private bool _sendEndAnalytics = true;

    // Shared by every bridge of the thread's engine; each load of the game scene injects its fresh manager here.
    [ThreadStatic] private static AnalyticsManager? _analyticsManager;

    // A replay is watched, not played: its bridge has no manager, so nothing it sees is reported or queued.
    [Inject]
    public void Construct(AnalyticsManager analyticsManager) => _analyticsManager = AttemptRecord.Watching ? null : analyticsManager;

    /// <summary>Reports a level start; every call reports.</summary>
    public void SendStart(int level) => _analyticsManager?.OnGameStarted(LevelName(level));

    /// <summary>Reports the level's end once per component (see <see cref="SendEnd(int, int, int)"/>), without a score or turns.</summary>
    public void SendEnd(int level) => ReportEnd(level, null, null);

    /// <summary>
    /// Reports the level's end once per component: failed when the player died or the goal was not reached, with the
    /// convoy's <paramref name="hitPointsLeft"/> (never below 0) as the score, then the <paramref name="turns"/> it took.
    /// </summary>
    public void SendEnd(int level, int hitPointsLeft, int turns) => ReportEnd(level, hitPointsLeft, turns);

    private void ReportEnd(int level, int? hitPointsLeft, int? turns)
    {
        if (!_sendEndAnalytics) return;
        _sendEndAnalytics = false;
        // Without the scene's globals the goal cannot have been reached.
        bool failed = Globals.Instance?.LevelWasFailed() ?? true;
        if (_analyticsManager is null) return;
        string name = LevelName(level);
        if (hitPointsLeft is int left && Math.Max(0, left) is var s)
        {
            if (failed) _analyticsManager.OnGameFailed(s, name);
            else _analyticsManager.OnGameCompleted(s, name);
        }
        else if (failed) _analyticsManager.OnGameFailed(name);
        else _analyticsManager.OnGameCompleted(name);
        if (turns is int t) _analyticsManager.OnCustomEvent(_turnsEvent + ":" + name, t);
    }

    /// <summary>The shot has come to rest: its chain of <paramref name="crushes"/> (vehicles crushed by sliding ones), if any, is reported.</summary>
    public void OnShotEnd(int crushes)
    {
        if (crushes > 0) _analyticsManager?.OnCustomEvent(_crushEvent + ":" + crushes.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One projectile of <paramref name="weapon"/> ended: it struck <paramref name="zone"/>, else a vehicle's
    /// <paramref name="body"/>, else <paramref name="harmed"/> one with its blast alone, else nothing.
    /// </summary>
    public void SendShot(string weapon, HitLocation.Location? zone, bool body, bool harmed)
    {
        if (_analyticsManager is null) return;
        string outcome = zone is { } z ? z.ToString() : body ? _bodyOutcome : harmed ? _blastOutcome : _missOutcome;
        _analyticsManager.OnCustomEvent(_shotEvent + ":" + weapon + ":" + outcome);
    }

    internal static string LevelName(int level) => "level_" + level.ToString("D4", CultureInfo.InvariantCulture);
}
