using System.Globalization;

namespace Engine;

/// <summary>
/// The engine's log: information, warning and error lines go to the console (unless the running engine's
/// options say otherwise, <see cref="EngineOptions.LogToConsole"/>), to the log file in the persistent data folder
/// of the running engine, and to its capture (which tests and the debug panel read), then to the running engine's
/// <see cref="EngineRuntime.Logged"/> handlers. Debug lines go everywhere too but to the console only in a
/// development build, so a player's terminal shows none of them. Safe to call with no engine running (console
/// only). Main thread only.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception exception) => Write(LogLevel.Error, exception.ToString(), exception);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        message ??= "null";
        var runtime = EngineRuntime.CurrentOrNull;
        var entry = new LogEntry(level, message, runtime?.Timing.FrameCount ?? 0);
        bool console = runtime is null || (runtime.Options.LogToConsole && (level != LogLevel.Debug || runtime.Platform.IsDevelopment));
        if (console)
        {
            var writer = level is LogLevel.Info or LogLevel.Debug ? Console.Out : Console.Error;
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
        LogLevel.Debug => string.Create(CultureInfo.InvariantCulture, $"[debug] {entry.Message}"),
        _ => entry.Message,
    };
}
