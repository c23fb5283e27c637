namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Developers' lines: kept in the capture and the log file, printed on the console by development builds only.</summary>
    Debug,
}
