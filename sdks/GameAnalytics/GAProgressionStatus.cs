namespace GameAnalyticsSdk;

/// <summary>The status of a progression event; the numbers are the service's.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
