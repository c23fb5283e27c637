using System.Globalization;
using Engine.Injection;
using Quarvel.Analytics;

/// <summary>
/// The game's link to analytics: reports each level's start and, once per scene load, its end, under the
/// level name "level_" plus the level number in at least four digits. The manager comes from the scene's container.
/// </summary>
public sealed class AnalyticsMk : Behaviour
{
    private bool _sendEndAnalytics = true;

    // Shared by every bridge; each load of the game scene injects its fresh manager here.
    private static AnalyticsManager? _analyticsManager;

    [Inject]
    public void Construct(AnalyticsManager analyticsManager) => _analyticsManager = analyticsManager;

    /// <summary>Reports a level start; every call reports.</summary>
    public void SendStart(int level)
    {
        // A replay is watched, not played: it reports nothing.
        if (AttemptRecord.Watching) return;
        _analyticsManager?.OnGameStarted(LevelName(level));
    }

    /// <summary>Reports the level's end once per component: failed when the player died or the goal was not reached.</summary>
    public void SendEnd(int level)
    {
        if (!_sendEndAnalytics || AttemptRecord.Watching) return;
        _sendEndAnalytics = false;
        // Without the scene's globals the goal cannot have been reached.
        bool failed = Globals.Instance?.LevelWasFailed() ?? true;
        if (_analyticsManager is null) return;
        if (failed) _analyticsManager.OnGameFailed(LevelName(level));
        else _analyticsManager.OnGameCompleted(LevelName(level));
    }

    internal static string LevelName(int level) => "level_" + level.ToString("D4", CultureInfo.InvariantCulture);
}
