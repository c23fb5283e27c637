namespace Engine.Data;

/// <summary>
/// An authored file (scene, template, data asset, build list) could not be loaded. The message names the
/// file and the JSON path of the offending value, e.g.
/// <c>assets/templates/Enemies/Jeep.json: $.children[0].components[1]._hitPonts: unknown field '_hitPonts' on Enemy</c>.
/// </summary>
public sealed class AuthoredDataException : Exception
{
    public AuthoredDataException()
    {
    }

    public AuthoredDataException(string message) : base(message)
    {
    }

    public AuthoredDataException(string message, Exception inner) : base(message, inner)
    {
    }

    internal AuthoredDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base(OneLine($"{file}: {jsonPath}: {problem}"), inner)
    {
        File = file;
        JsonPath = OneLine(jsonPath);
    }

    /// <summary>The file as the message names it (relative to the assets folder's parent, or the name given to a text load).</summary>
    public string? File { get; }

    /// <summary>The JSON path of the offending value, starting with "$".</summary>
    public string? JsonPath { get; }

    // A key or value with a line break (or another control character) would split the one line a log and a
    // designer's search rely on; such characters are written as escapes.
    internal static string OneLine(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var line = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!char.IsControl(c)) line.Append(c);
            else if (c == '\n') line.Append("\\n");
            else if (c == '\r') line.Append("\\r");
            else if (c == '\t') line.Append("\\t");
            else line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }
}
