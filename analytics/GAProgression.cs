namespace Quarvel.Analytics;

/// <summary>A progression event's status; the numbers are the GameAnalytics SDK's and are passed to it unchanged.</summary>
public enum GAProgression
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
