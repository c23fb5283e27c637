using Newtonsoft.Json;

namespace Quarvel.Lite.Utils;

/// <summary>
/// Turns one value into its stored text and back. Reference loops are left out; a nested value whose runtime
/// type differs from its declared type carries "$type" (checked both ways by <see cref="SaveTypeBinder"/>); the
/// top-level value never does. Strings that look like dates stay strings.
/// </summary>
internal static class SaveValueText
{
    private static readonly System.Reflection.Assembly SerializerAssembly = typeof(JsonSerializer).Assembly;

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = SaveTypeBinder.Instance,
        DateParseHandling = DateParseHandling.None,
        CheckAdditionalContent = true,
    });

    /// <summary>The stored text of <paramref name="value"/>; throws <see cref="SaveTypeRefusedException"/> for a value the reader would refuse.</summary>
    public static string Write<T>(T value)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            try
            {
                // No declared type: the top level never carries "$type".
                Serializer.Serialize(writer, value);
            }
            catch (JsonSerializationException e) when (FindRefusal(e) is { } refused && refused != e)
            {
                throw refused;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The value of <paramref name="text"/> as <typeparamref name="T"/>. Text that does not convert throws a
    /// <see cref="JsonException"/> (base64 that does not decode included); a refused "$type" a
    /// <see cref="SaveTypeRefusedException"/>; a constructor of an allowed type may throw its own error.
    /// </summary>
    public static T? Read<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        try
        {
            return Serializer.Deserialize<T>(reader);
        }
        catch (JsonSerializationException e) when (FindRefusal(e) is { } refused && refused != e)
        {
            throw refused;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // The reader's own conversions (base64 of a byte array, numbers out of range) are damage in the text.
            throw new JsonSerializationException("The stored text does not convert to " + typeof(T).FullName + ": " + e.Message);
        }
    }

    /// <summary>
    /// True for the errors of a stored text that does not convert to the asked type: the serializer's own errors
    /// and the number and text parsing it relies on. False for a refused type and for any other error, which a
    /// type's own code raised (a constructor or a setter; the serializer wraps those in its own).
    /// </summary>
    public static bool IsConversionFailure(Exception e)
    {
        for (Exception? at = e; at is not null; at = at.InnerException)
        {
            if (at is SaveTypeRefusedException) return false;
            bool serializers = at is JsonException or FormatException or OverflowException || at.TargetSite?.DeclaringType?.Assembly == SerializerAssembly;
            if (!serializers) return false;
        }
        return true;
    }

    /// <summary>What went wrong at heart: the refused type, or the innermost error.</summary>
    public static string Reason(Exception e)
    {
        if (FindRefusal(e) is { } refused) return refused.Message;
        while (e.InnerException is not null) e = e.InnerException;
        return e.Message;
    }

    /// <summary>The refusal of a type behind <paramref name="e"/>, however deep the serializer wrapped it.</summary>
    public static SaveTypeRefusedException? FindRefusal(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is SaveTypeRefusedException refused) return refused;
        return null;
    }
}
