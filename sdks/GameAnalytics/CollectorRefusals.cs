using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameAnalyticsSdk;

/// <summary>
/// Reads the collection API's answer to a batch that failed validation (HTTP 400): a JSON array with one entry
/// per refused event, each holding the event as it was received and its errors, as
/// <c>[{"event": {...}, "errors": [{"error_type": "not_in_range", "path": "/platform"}]}]</c>.
/// </summary>
internal static class CollectorRefusals
{
    /// <summary>
    /// The events of <paramref name="sent"/> that the answer names, by position, each with its reason; none when
    /// the answer has no such details (a body the collector could not read gets a 400 with little in it).
    /// An entry is matched to a sent event by its event id, else by being the same JSON.
    /// </summary>
    public static List<(int Index, string Reason)>? Parse(string body, IReadOnlyList<JObject> sent)
    {
        JArray entries;
        try
        {
            if (JToken.Parse(body) is not JArray array) return null;
            entries = array;
        }
        catch (JsonException)
        {
            return null;
        }
        var refused = new List<(int, string)>();
        foreach (var entry in entries)
        {
            if (entry is not JObject item || item["event"] is not JObject received) continue;
            int index = IndexOf(received, sent);
            if (index < 0 || refused.Exists(r => r.Item1 == index)) continue;
            refused.Add((index, Reason(item["errors"])));
        }
        return refused.Count == 0 ? null : refused;
    }

    private static int IndexOf(JObject received, IReadOnlyList<JObject> sent)
    {
        string? id = EventIds.Of(received);
        for (int i = 0; i < sent.Count; i++)
            if (id is not null ? id == EventIds.Of(sent[i]) : JToken.DeepEquals(received, sent[i])) return i;
        return -1;
    }

    private static string Reason(JToken? errors)
    {
        var parts = new List<string>();
        if (errors is JArray list)
        {
            foreach (var token in list)
            {
                if (token is not JObject error) continue;
                string type = error["error_type"]?.ToString() ?? "invalid";
                string? path = error["path"]?.ToString();
                parts.Add(path is null ? type : type + " at " + path);
            }
        }
        return parts.Count == 0 ? "refused as invalid" : string.Join("; ", parts);
    }
}
