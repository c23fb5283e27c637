using Newtonsoft.Json.Linq;

namespace GameAnalyticsSdk;

/// <summary>
/// Every event carries an id of its own, made when it is recorded and sent unchanged with every retry, so a
/// collector can drop the copies that a retry after a lost acknowledgement delivers. The collection API has no
/// field for it, so it travels as a custom field: <c>"custom_fields": {"event_uuid": "…"}</c>.
/// </summary>
public static class EventIds
{
    /// <summary>The API's object of custom fields on an event.</summary>
    public const string CustomFields = "custom_fields";

    /// <summary>The custom field that holds the event's id.</summary>
    public const string Field = "event_uuid";

    /// <summary>A new id: a lower-case UUID.</summary>
    public static string New() => Guid.NewGuid().ToString("D");

    /// <summary>The id of an event, or none when it has none (as events recorded by older builds).</summary>
    public static string? Of(JObject e) => e[CustomFields] is JObject custom && custom[Field] is JValue { Type: JTokenType.String } id ? (string?)id : null;
}
