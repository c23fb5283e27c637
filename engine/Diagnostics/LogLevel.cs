namespace Engine;

/// <summary>How much a log line matters, least first, so "at least a warning" is a comparison.</summary>
public enum LogLevel
{
    /// <summary>Developers' lines: kept in the capture and the log file, printed on the console by development builds only.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
