using Newtonsoft.Json;

namespace Quarvel.Lite.Utils;

/// <summary>
/// Turns one value into its stored text and back. Reference loops are left out; a nested value whose runtime
/// type differs from its declared type carries "$type" (resolved through <see cref="SaveTypeBinder"/>); the
/// top-level value never does. Strings that look like dates stay strings.
/// </summary>
internal static class SaveValueText
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = SaveTypeBinder.Instance,
        DateParseHandling = DateParseHandling.None,
        CheckAdditionalContent = true,
    });

    public static string Write<T>(T value)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            // No declared type: the top level never carries "$type".
            Serializer.Serialize(writer, value);
        }
        return text.ToString();
    }

    public static T? Read<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        return Serializer.Deserialize<T>(reader);
    }

    /// <summary>True for the errors a stored text that does not convert to the asked type raises.</summary>
    public static bool IsConversionFailure(Exception e) => e is JsonException or FormatException or InvalidCastException or OverflowException;
}
