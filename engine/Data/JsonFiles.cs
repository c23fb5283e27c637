using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>
/// Reads authored JSON (comments allowed, duplicate keys rejected) with line information. Parsed trees are
/// cached for the process by full path and exact text (the file is read each time, the parse is what is saved);
/// the trees are only read after parsing, so runtimes on other threads can share them.
/// </summary>
internal static class JsonFiles
{
    /// <summary>The key by which a file names the JSON Schema editors check it against; the loader skips it at a file's root.</summary>
    public const string SchemaKey = "$schema";

    private static readonly ConcurrentDictionary<string, (string Text, JToken Root)> Cache = new(StringComparer.Ordinal);

    private static readonly JsonLoadSettings Settings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>The parsed contents of <paramref name="fullPath"/>; <paramref name="displayName"/> names it in errors.</summary>
    public static JToken Read(string fullPath, string displayName)
    {
        if (!File.Exists(fullPath)) throw new AuthoredDataException(displayName, "$", "the file does not exist");
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AuthoredDataException(displayName, "$", "the file cannot be read: " + e.Message, e);
        }
        if (Cache.TryGetValue(fullPath, out var cached) && string.Equals(cached.Text, text, StringComparison.Ordinal)) return cached.Root;
        var root = Parse(text, displayName);
        Cache[fullPath] = (text, root);
        return root;
    }

    public static JToken Parse(string text, string displayName)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var root = JToken.ReadFrom(reader, Settings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new AuthoredDataException(displayName, "$", $"unexpected content after the end of the document (line {reader.LineNumber})");
            }
            return root;
        }
        catch (JsonReaderException e)
        {
            // The reader's message ends with its own path and position; the path leads the line instead.
            string problem = e.Message;
            int own = problem.IndexOf(" Path '", StringComparison.Ordinal);
            if (own > 0) problem = problem[..own];
            string at = e.LineNumber > 0 ? $" (line {e.LineNumber}, position {e.LinePosition})" : "";
            throw new AuthoredDataException(displayName, LoadContext.PathOf(e.Path ?? ""), "not valid JSON: " + problem.TrimEnd('.') + at, e);
        }
        catch (JsonException e)
        {
            throw new AuthoredDataException(displayName, "$", "not valid JSON: " + e.Message, e);
        }
    }
}
