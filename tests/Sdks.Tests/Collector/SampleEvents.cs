using GameAnalyticsSdk;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

/// <summary>Events in the collection API's format, numbered by their design event id ("n:7"), for the uploader's tests.</summary>
internal static class SampleEvents
{
    public const long RecordedAt = 1_700_000_000;

    public static JObject Design(int n) => new()
    {
        ["category"] = "design",
        ["event_id"] = "n:" + n,
        ["v"] = 2,
        ["user_id"] = "user-1",
        ["session_id"] = "de305d54-75b4-431b-adb2-eb6b9e546014",
        ["session_num"] = 1,
        ["client_ts"] = RecordedAt,
        ["sdk_version"] = DefaultAnnotations.SdkVersion,
        ["platform"] = "linux",
        ["os_version"] = "linux 6.1.0",
        ["manufacturer"] = DefaultAnnotations.Unknown,
        ["device"] = DefaultAnnotations.Unknown,
        ["build"] = "7",
        [EventIds.Field] = EventIds.New(),
    };

    public static string Line(JObject e) => e.ToString(Formatting.None);

    /// <summary>The number of a sample event.</summary>
    public static int Number(JToken e) => int.Parse(((string)e["event_id"]!)[2..], System.Globalization.CultureInfo.InvariantCulture);
}
