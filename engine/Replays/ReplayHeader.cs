/*
 * Turns the JSON header line of a replay into typed values, or refuses it with a FormatException
 * whose message completes a sentence about the file. ReplayFile cuts the line out of the file and
 * calls Parse before it decompresses the body, so the body's length, checksum and counts come from
 * here. Parse goes through Text, Number and Preferences, which check kind and range as they fetch
 * a field. ReplayFile.Parse then adds the file's name to the message, so a failure here should
 * stay a FormatException.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Replays;

/// <summary>The JSON line of a replay file, read strictly: every field of its kind, in its range, no name a path.</summary>
internal sealed record ReplayHeader(ReplayInfo Info, int Frames, int Events, int BodyBytes, byte[] BodySha256)
{
    private const int MaxPreferences = 64;
    /// <summary>
    /// Counted in UTF-16 characters, not bytes, for header texts, preference keys and string values
    /// alike.
    /// </summary>
    private const int MaxText = 256;

    /// <summary>
    /// Everything returned is copied out of the document, so the result outlives the document's
    /// disposal.
    /// </summary>
    public static ReplayHeader Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            // A valid header nests three deep (object, preference list, entry); anything deeper
            // than four is refused as not JSON. The span is copied because JsonDocument keeps hold
            // of the memory it parses.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new FormatException("its header is not JSON (" + ReplayFile.OneLine(e.Message) + ")");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("its header is not a JSON object");
            // Names are compared exactly, case included, so a field newly written by
            // ReplayFile.ToBytes must also be added to Known or its files are refused here.
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(Known, property.Name) < 0) throw new FormatException($"its header has an unknown field \"{Clip(property.Name)}\"");
            string scene = Text(root, "scene", required: true)!;
            // The scene is named as the build list names it: never a path to somewhere else.
            if (scene.Length == 0 || scene.IndexOfAny(['/', '\\', ':']) >= 0 || scene.Contains("..", StringComparison.Ordinal) || scene.Any(char.IsControl))
                throw new FormatException($"its scene \"{Clip(scene)}\" is not a scene name (it may not be a path)");
            string recordedText = Text(root, "recorded", required: true)!;
            // A time with an offset is converted and one without is taken as UTC: 12:00+02:00
            // becomes 10:00 UTC.
            if (!DateTime.TryParse(recordedText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var recorded))
                throw new FormatException($"its recorded time \"{Clip(recordedText)}\" is not a date");
            string? outcome = Text(root, "outcome", required: false);
            // A missing "won" reads as false, with or without an outcome.
            bool won = root.TryGetProperty("won", out var w) && (w.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("its header's \"won\" is not true or false"),
            });
            int frames = Number(root, "frames", 0, ReplayFile.MaxFrames);
            int events = Number(root, "events", 0, ReplayFile.MaxEvents);
            // The upper bound also keeps the "expected + 1" in ReplayFile's Inflate from
            // overflowing an int.
            int bodyBytes = Number(root, "bodyBytes", 1, ReplayFile.MaxBody);
            string sha = Text(root, "bodySha256", required: true)!;
            byte[] digest;
            try
            {
                // The length is checked first because FromHexString accepts other even lengths;
                // both failures land in the catch below and share one message.
                digest = sha.Length == 64 ? Convert.FromHexString(sha) : throw new FormatException();
            }
            catch (FormatException)
            {
                throw new FormatException("its header's \"bodySha256\" is not 64 hexadecimal digits");
            }
            var info = new ReplayInfo
            {
                Build = Number(root, "build", 0, int.MaxValue),
                Scene = scene,
                RecordedAt = recorded,
                Outcome = outcome,
                Won = won,
                Preferences = Preferences(root),
            };
            return new ReplayHeader(info, frames, events, bodyBytes, digest);
        }
    }

    private static readonly string[] Known = ["build", "scene", "recorded", "outcome", "won", "preferences", "frames", "events", "bodyBytes", "bodySha256"];

    /// <summary>
    /// A missing list gives an empty one. Entries keep their order, and a repeated key is kept too,
    /// in which case ReplayInfo.Find returns the first.
    /// </summary>
    private static ReplayPreference[] Preferences(JsonElement root)
    {
        if (!root.TryGetProperty("preferences", out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("its header's \"preferences\" is not a list");
        int count = list.GetArrayLength();
        if (count > MaxPreferences) throw new FormatException($"its header lists {count} preferences, more than {MaxPreferences}");
        var result = new ReplayPreference[count];
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"its preference {i + 1} is not an object");
            string key = Text(entry, "key", required: true)!;
            if (key.Length == 0 || key.Any(char.IsControl)) throw new FormatException($"its preference {i + 1} has no usable key");
            object? value = null;
            foreach (var p in entry.EnumerateObject())
            {
                // The guarded arms come first, so a known name with a bad value falls to its error
                // arm. The result type is object, so an int stays a boxed int, which ToBytes
                // relies on to write it back under the same name. Given several value fields, the
                // last one wins; "key" leaves the value as it was.
                value = p.Name switch
                {
                    "key" => value,
                    "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n) => n,
                    "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f) => f,
                    "string" when p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length <= MaxText => p.Value.GetString()!,
                    "int" => throw new FormatException($"its preference \"{Clip(key)}\" is not a whole number"),
                    "float" => throw new FormatException($"its preference \"{Clip(key)}\" is not a finite number"),
                    "string" => throw new FormatException($"its preference \"{Clip(key)}\" is not text of at most {MaxText} characters"),
                    _ => throw new FormatException($"its preference \"{Clip(key)}\" has an unknown field \"{Clip(p.Name)}\""),
                };
            }
            // Null is left only when the entry has no value field, since a JSON null is already
            // refused above.
            result[i++] = new ReplayPreference(key, value ?? throw new FormatException($"its preference \"{Clip(key)}\" has no value"));
        }
        return result;
    }

    private static string? Text(JsonElement o, string name, bool required)
    {
        if (!o.TryGetProperty(name, out var v))
            return required ? throw new FormatException($"its header has no \"{name}\"") : null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"its header's \"{name}\" is not text");
        string s = v.GetString()!;
        return s.Length <= MaxText ? s : throw new FormatException($"its header's \"{name}\" is longer than {MaxText} characters");
    }

    /// <summary>
    /// Reads as a long first, so 3000000000 is reported as out of range rather than as not whole,
    /// while 1.5 is not whole. The int bounds make the final cast lossless.
    /// </summary>
    private static int Number(JsonElement o, string name, int min, int max)
    {
        if (!o.TryGetProperty(name, out var v)) throw new FormatException($"its header has no \"{name}\"");
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"its header's \"{name}\" is not a number");
        if (!v.TryGetInt64(out long n)) throw new FormatException($"its header's \"{name}\" is not a whole number");
        if (n < min || n > max) throw new FormatException($"its header's \"{name}\" is {n}, outside {min} to {max}");
        return (int)n;
    }

    /// <summary>
    /// Cuts before flattening line breaks, so quoted file text adds at most 41 characters to a
    /// message.
    /// </summary>
    private static string Clip(string s) => ReplayFile.OneLine(s.Length > 40 ? s[..40] + "…" : s);
}
