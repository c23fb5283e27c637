using System.Text;
using Newtonsoft.Json;

namespace Quarvel.Lite.Utils;

/// <summary>
/// The save file's top level: one compact JSON object whose member values are all strings. Reading accepts such
/// an object in any member order, with or without a byte-order mark; anything else (truncated, nested, numbers,
/// nulls, trailing text) reads as an empty map, as does an unreadable file.
/// </summary>
internal static class SaveFileFormat
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static byte[] Write(Dictionary<string, string> map)
    {
        var text = new StringBuilder(64 + map.Count * 32);
        using (var writer = new JsonTextWriter(new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            foreach (var (key, value) in map)
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();
        }
        return Utf8NoBom.GetBytes(text.ToString());
    }

    public static Dictionary<string, string> Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var text = new StreamReader(stream, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
            using var reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
            return ReadMap(reader) ?? new Dictionary<string, string>();
        }
        catch (JsonException)
        {
            return new Dictionary<string, string>();
        }
        catch (IOException)
        {
            return new Dictionary<string, string>();
        }
        catch (UnauthorizedAccessException)
        {
            return new Dictionary<string, string>();
        }
    }

    /// <summary>The map, or none when the content is not an object of string members.</summary>
    private static Dictionary<string, string>? ReadMap(JsonTextReader reader)
    {
        var map = new Dictionary<string, string>();
        if (!ReadSignificant(reader)) return map;
        if (reader.TokenType == JsonToken.Null) return ReadSignificant(reader) ? null : map;
        if (reader.TokenType != JsonToken.StartObject) return null;
        while (true)
        {
            if (!ReadSignificant(reader)) return null;
            if (reader.TokenType == JsonToken.EndObject) break;
            if (reader.TokenType != JsonToken.PropertyName) return null;
            string key = (string)reader.Value!;
            if (!ReadSignificant(reader) || reader.TokenType != JsonToken.String) return null;
            map[key] = (string)reader.Value!;
        }
        return ReadSignificant(reader) ? null : map;
    }

    private static bool ReadSignificant(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }
}
