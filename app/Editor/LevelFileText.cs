using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Convoy.App.Editor;

/// <summary>
/// Writes a level's formation into its authored text the way the designers format it, one vehicle a line, and
/// leaves everything else as it stands: the comments, the other keys and their order. Only the "elements" array
/// and a leading "// Level N: K vehicles." line change. The level list's "levels" array is rewritten the same way.
/// </summary>
internal static partial class LevelFileText
{
    private const string Indent = "  ";

    /// <summary>The text of a level file that has none yet.</summary>
    public static string NewLevel(int number) => string.Join('\n',
        $"// Level {number}: 0 vehicles.",
        "{",
        "  \"$schema\": \"../../schema/authored.schema.json\",",
        "  \"asset\": \"LevelDef\",",
        "  \"elements\": []",
        "}",
        "");

    /// <summary><paramref name="source"/> with its formation replaced by <paramref name="placements"/>, and its heading counted for level <paramref name="number"/>.</summary>
    public static string WithFormation(string source, IReadOnlyList<Placement> placements, int number)
    {
        var lines = new StringBuilder("[");
        for (int i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            lines.Append('\n').Append(Indent).Append(Indent)
                .Append(CultureInfo.InvariantCulture, $"{{ \"type\": \"{p.Type}\", \"position\": [{p.Cell.x}, {p.Cell.y}] }}")
                .Append(i + 1 < placements.Count ? "," : "");
        }
        lines.Append(placements.Count > 0 ? "\n" + Indent + "]" : "]");
        string text = ReplaceArray(source, "elements", lines.ToString());
        return Heading().Replace(text, $"// Level {number}: {placements.Count} {(placements.Count == 1 ? "vehicle" : "vehicles")}.", 1);
    }

    /// <summary><paramref name="source"/> (the level list) with its "levels" array naming <paramref name="assetPaths"/> in order.</summary>
    public static string WithLevels(string source, IReadOnlyList<string> assetPaths)
    {
        var lines = new StringBuilder("[");
        for (int i = 0; i < assetPaths.Count; i++)
            lines.Append('\n').Append(Indent).Append(Indent).Append("\"asset:").Append(assetPaths[i]).Append('"').Append(i + 1 < assetPaths.Count ? "," : "");
        lines.Append(assetPaths.Count > 0 ? "\n" + Indent + "]" : "]");
        return ReplaceArray(source, "levels", lines.ToString());
    }

    /// <summary>
    /// Replaces the array value of the top-level key <paramref name="key"/> with <paramref name="array"/>; a file
    /// without that key gets it as its last. Strings and comments are skipped while looking, so a key's name inside
    /// them never matches.
    /// </summary>
    internal static string ReplaceArray(string source, string key, string array)
    {
        int depth = 0;
        int objectEnd = -1;
        string quotedKey = "\"" + key + "\"";
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (c == '/' && i + 1 < source.Length && (source[i + 1] == '/' || source[i + 1] == '*'))
            {
                i = SkipComment(source, i) - 1;
                continue;
            }
            if (c == '"')
            {
                int end = SkipString(source, i);
                if (depth == 1 && string.CompareOrdinal(source, i, quotedKey, 0, quotedKey.Length) == 0 && end == i + quotedKey.Length)
                {
                    int colon = SkipSpace(source, end);
                    if (colon < source.Length && source[colon] == ':')
                    {
                        int start = SkipSpace(source, colon + 1);
                        if (start < source.Length && source[start] == '[')
                            return source[..start] + array + source[SkipValue(source, start)..];
                    }
                }
                i = end - 1;
                continue;
            }
            if (c is '{' or '[') depth++;
            else if (c is '}' or ']')
            {
                depth--;
                if (depth == 0 && c == '}') { objectEnd = i; break; }
            }
        }
        if (objectEnd < 0) throw new FormatException("the file is not one JSON object");
        // No such key: add it after the last one, on a line of its own.
        int last = objectEnd - 1;
        while (last >= 0 && char.IsWhiteSpace(source[last])) last--;
        string separator = source[last] == '{' ? "" : ",";
        return source[..(last + 1)] + separator + "\n" + Indent + quotedKey + ": " + array + "\n" + source[objectEnd..];
    }

    private static int SkipString(string s, int at)
    {
        for (int i = at + 1; i < s.Length; i++)
        {
            if (s[i] == '\\') i++;
            else if (s[i] == '"') return i + 1;
        }
        throw new FormatException("a string is not closed");
    }

    private static int SkipComment(string s, int at)
    {
        if (s[at + 1] == '/')
        {
            int newline = s.IndexOf('\n', at);
            return newline < 0 ? s.Length : newline;
        }
        int close = s.IndexOf("*/", at + 2, StringComparison.Ordinal);
        return close < 0 ? throw new FormatException("a comment is not closed") : close + 2;
    }

    private static int SkipSpace(string s, int at)
    {
        while (at < s.Length)
        {
            if (char.IsWhiteSpace(s[at])) at++;
            else if (s[at] == '/' && at + 1 < s.Length && (s[at + 1] == '/' || s[at + 1] == '*')) at = SkipComment(s, at);
            else break;
        }
        return at;
    }

    // The index just after the array or object that opens at 'at'.
    private static int SkipValue(string s, int at)
    {
        int depth = 0;
        for (int i = at; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '"') { i = SkipString(s, i) - 1; continue; }
            if (c == '/' && i + 1 < s.Length && (s[i + 1] == '/' || s[i + 1] == '*')) { i = SkipComment(s, i) - 1; continue; }
            if (c is '[' or '{') depth++;
            else if (c is ']' or '}' && --depth == 0) return i + 1;
        }
        throw new FormatException("an array is not closed");
    }

    [GeneratedRegex(@"^//\s*Level \d+: \d+ vehicles?\.", RegexOptions.Multiline)]
    private static partial Regex Heading();
}
