using Newtonsoft.Json.Linq;

namespace GameAnalyticsSdk;

/// <summary>
/// Every event carries an id of its own, <c>"event_uuid"</c>, a top-level annotation as the service's own clients
/// send it: a lower-case UUID made when the event is recorded and sent unchanged with every retry, so a collector
/// can drop the copies that a retry after a lost acknowledgement delivers. Builds before this one kept the id in
/// <c>"custom_fields"</c>; such events are still read, and sent with the id at the top level.
/// </summary>
public static class EventIds
{
    /// <summary>The annotation that holds the event's id.</summary>
    public const string Field = "event_uuid";

    /// <summary>Where older builds kept the id: the API's object of custom fields.</summary>
    public const string LegacyCustomFields = "custom_fields";

    /// <summary>A new id: a lower-case UUID.</summary>
    public static string New() => Guid.NewGuid().ToString("D");

    /// <summary>The id of an event, at the top level or where an older build put it; none when it has none.</summary>
    public static string? Of(JObject e) =>
        e[Field] is JValue { Type: JTokenType.String } id ? (string?)id
        : e[LegacyCustomFields] is JObject custom && custom[Field] is JValue { Type: JTokenType.String } old ? (string?)old
        : null;

    /// <summary>
    /// The event as it goes out: itself when its id is already at the top level (or it has none), otherwise a copy
    /// with the id moved there and the custom fields dropped when nothing else is left in them.
    /// </summary>
    public static JObject WireForm(JObject e)
    {
        if (e[Field] is not null || e[LegacyCustomFields] is not JObject custom || custom[Field] is not JValue { Type: JTokenType.String } id) return e;
        var moved = (JObject)e.DeepClone();
        var fields = (JObject)moved[LegacyCustomFields]!;
        fields.Remove(Field);
        if (!fields.HasValues) moved.Remove(LegacyCustomFields);
        moved[Field] = ((string?)id)!.ToLowerInvariant();
        return moved;
    }
}
