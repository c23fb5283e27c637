/*
 * Builds the JSON object that is stored for an event and later parsed again for upload, so all it
 * must say is fixed here. The caller supplies the id, the session values and the creation time; no
 * clock or shared state is read. Optional fields are left out when null, and the rest are written
 * for every event.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace GameAnalyticsSdk;

/// <summary>What an event says beyond its category and annotations; each field is written only when it has a value.</summary>
internal readonly record struct EventFields(
    string? EventId = null, int? Score = null, float? Value = null, int? AttemptNum = null, long? Length = null, string? Severity = null, string? Message = null);

/// <summary>The annotations of the session an event belongs to, and the moment it was created.</summary>
internal readonly record struct SessionAnnotations(string UserId, string SessionId, int SessionNumber, string? Build, long ClientTs);

/// <summary>Writes one event as a line of the local log, in the collection API's format.</summary>
internal static class EventWriter
{
    /// <summary>
    /// The result must hold no raw line break, since the store splits its file at '\n'. The
    /// writer's default formatting adds none, and a break inside a message is escaped as \n.
    /// </summary>
    public static string Line(string category, in EventFields fields, in SessionAnnotations session, DefaultAnnotations machine, string eventUuid)
    {
        var text = new StringBuilder(384);
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)))
        {
            writer.WriteStartObject();
            Field(writer, "category", category);
            if (fields.EventId is not null) Field(writer, "event_id", fields.EventId);
            // Only null leaves a number out: a score of 0 is still written as "score":0.
            if (fields.Score is int score) Field(writer, "score", score);
            if (fields.AttemptNum is int attempt) Field(writer, "attempt_num", attempt);
            if (fields.Value is float value) Field(writer, "value", value);
            if (fields.Length is long length) Field(writer, "length", length);
            if (fields.Severity is not null) Field(writer, "severity", fields.Severity);
            if (fields.Message is not null) Field(writer, "message", fields.Message);
            Field(writer, "v", DefaultAnnotations.EventFormatVersion);
            Field(writer, "user_id", session.UserId);
            Field(writer, "session_id", session.SessionId);
            Field(writer, "session_num", session.SessionNumber);
            Field(writer, "client_ts", session.ClientTs);
            Field(writer, "sdk_version", DefaultAnnotations.SdkVersion);
            Field(writer, "platform", machine.Platform);
            Field(writer, "os_version", machine.OsVersion);
            Field(writer, "manufacturer", machine.Manufacturer);
            Field(writer, "device", machine.Device);
            if (session.Build is not null) Field(writer, "build", session.Build);
            // At the top level, where EventIds.WireForm finds it and returns the event unchanged,
            // so each retry carries the same id.
            Field(writer, EventIds.Field, eventUuid);
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>
    /// The value's runtime type picks the JSON form: the int 5 becomes 5, the string "5" becomes
    /// "5" in quotes.
    /// </summary>
    private static void Field(JsonTextWriter writer, string name, object value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }
}
