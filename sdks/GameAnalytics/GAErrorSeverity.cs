namespace GameAnalyticsSdk;

/// <summary>The severity of an error event; the numbers are the service's.</summary>
public enum GAErrorSeverity
{
    Undefined = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
}
