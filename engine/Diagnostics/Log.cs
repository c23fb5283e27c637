using System.Globalization;

namespace Engine;

/// <summary>
/// The engine's log: information, warning and error lines go to the console (unless the running engine's
/// options say otherwise, <see cref="EngineOptions.LogToConsole"/>), to the log file in the persistent data folder
/// of the running engine, and to its capture (which tests and the debug panel read), then to the running engine's <see cref="EngineRuntime.Logged"/> handlers. Safe to call with no engine
/// running (console only). Main thread only.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception exception) => Write(LogLevel.Error, exception.ToString(), exception);

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        message ??= "null";
        var runtime = EngineRuntime.CurrentOrNull;
        var entry = new LogEntry(level, message, runtime?.Timing.FrameCount ?? 0);
        if (runtime?.Options.LogToConsole ?? true)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(Format(entry));
        }
        runtime?.LogCapture.Add(entry);
        runtime?.LogFile?.Write(Format(entry));
        runtime?.RaiseLogged(entry, exception);
    }

    internal static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => string.Create(CultureInfo.InvariantCulture, $"[warn] {entry.Message}"),
        LogLevel.Error => string.Create(CultureInfo.InvariantCulture, $"[error] {entry.Message}"),
        _ => entry.Message,
    };
}
