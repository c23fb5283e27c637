namespace Quarvel.Analytics;

/// <summary>Event and attribute names for providers that report named events with attributes.</summary>
public static class EventStrings
{
    public const string attrCustomUserId = "custom_user_id";
    internal const string _eventGameStarted = "game_started";
    internal const string _eventGameCompleted = "game_completed";
    internal const string _eventGameFailed = "game_failed";
    internal const string _attrLevelNumber = "level_number";
    internal const string _attrScore = "score";
    internal const string _attrEventValue = "event_value";
}
