using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace GameAnalyticsSdk;

/// <summary>
/// Decides which errors become error events and what they say: at most <see cref="MaxPerSession"/> a session and
/// never the same message twice in one, each message cut to the API's 8192 characters, with any path under the
/// player's home folder written from "~" so that no user name leaves the machine. An exception is told by its
/// type, its text (and those of its inner exceptions) and its top <see cref="TopFrames"/> frames.
/// Not thread-safe: the caller holds the SDK's lock.
/// </summary>
internal sealed class ErrorReports
{
    public const int MaxPerSession = 10;
    public const int TopFrames = 5;

    private readonly HashSet<string> _sent = new(StringComparer.Ordinal);
    private readonly string? _homeFolder;
    private Regex? _home;

    public ErrorReports(string? homeFolder)
    {
        string? home = homeFolder?.TrimEnd('/', '\\');
        _homeFolder = string.IsNullOrEmpty(home) ? null : home;
    }

    /// <summary>A new session may report again.</summary>
    public void NewSession() => _sent.Clear();

    /// <summary>The text to send for <paramref name="message"/>; false when this session has sent it or its share.</summary>
    public bool TryTake(string message, out string text)
    {
        text = Clean(message);
        if (_sent.Count >= MaxPerSession || _sent.Contains(text)) return false;
        _sent.Add(text);
        return true;
    }

    /// <summary>The severity an error event takes from a log line of <paramref name="level"/>.</summary>
    public static GAErrorSeverity SeverityOf(LogLevel level) => level switch
    {
        LogLevel.Error => GAErrorSeverity.Error,
        LogLevel.Warning => GAErrorSeverity.Warning,
        _ => GAErrorSeverity.Info,
    };

    /// <summary>The API's name of a severity.</summary>
    public static string Name(GAErrorSeverity severity) => severity switch
    {
        GAErrorSeverity.Debug => "debug",
        GAErrorSeverity.Info => "info",
        GAErrorSeverity.Warning => "warning",
        GAErrorSeverity.Critical => "critical",
        _ => "error",
    };

    /// <summary>"Type: text", the inner exceptions' likewise, then the top frames of the stack.</summary>
    public static string Describe(Exception exception)
    {
        var text = new StringBuilder(512);
        text.Append(exception.GetType().FullName).Append(": ").Append(exception.Message);
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            text.Append(" ---> ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message);
        if (exception.StackTrace is { } stack)
        {
            int frames = 0;
            foreach (var line in stack.Split('\n'))
            {
                string frame = line.Trim();
                if (frame.Length == 0) continue;
                text.Append('\n').Append(frame);
                if (++frames == TopFrames) break;
            }
        }
        return text.ToString();
    }

    private string Clean(string message)
    {
        string text = Home() is { } home ? home.Replace(message, "~") : message;
        if (text.Length <= EventRules.MaxErrorMessageLength) return text;
        // Not between the two halves of a character.
        int cut = char.IsHighSurrogate(text[EventRules.MaxErrorMessageLength - 1]) ? EventRules.MaxErrorMessageLength - 1 : EventRules.MaxErrorMessageLength;
        return text[..cut];
    }

    // Made at the first report, so a session without errors never loads the regex library (about a megabyte resident).
    private Regex? Home()
    {
        if (_home is null && _homeFolder is not null)
        {
            // The folder itself, not a longer name that starts like it ("/home/al" in "/home/alex").
            var options = OperatingSystem.IsLinux() ? RegexOptions.CultureInvariant : RegexOptions.CultureInvariant | RegexOptions.IgnoreCase;
            _home = new Regex(Regex.Escape(_homeFolder) + @"(?![^/\\\s:""'])", options);
        }
        return _home;
    }
}
