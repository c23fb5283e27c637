using System.Globalization;

namespace Engine;

/// <summary>Text from outside (a stored value, a file's key) as a log line quotes it: short, whatever its length.</summary>
public static class LogText
{
    /// <summary>The longest excerpt, in characters, before the cut.</summary>
    public const int MaxExcerpt = 40;

    /// <summary>
    /// <paramref name="text"/> in single quotes, or its first <see cref="MaxExcerpt"/> characters and its length when
    /// it is longer ("'abc…' (1,000,000 characters)"), so a damaged value cannot flood the log.
    /// </summary>
    public static string Quote(string text) => text.Length <= MaxExcerpt
        ? "'" + text + "'"
        : string.Create(CultureInfo.InvariantCulture, $"'{text.AsSpan(0, MaxExcerpt)}…' ({text.Length:N0} characters)");
}
