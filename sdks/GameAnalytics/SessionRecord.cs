using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameAnalyticsSdk;

/// <summary>
/// The session in progress as it was last written to "GameAnalytics/session.json": enough to record its
/// session_end at the next start when the game ended without one (a crash, a kill, power lost). The file is
/// written when a session opens, with its events and when the game is suspended, and removed when its session_end is recorded.
/// </summary>
internal sealed record SessionRecord(string SessionId, int SessionNumber, string UserId, string? Build, long StartTs, long Length)
{
    public const string File = "GameAnalytics/session.json";

    /// <summary>The session left open in <paramref name="path"/>; none when there is none or the file is damaged.</summary>
    public static SessionRecord? Read(string path)
    {
        try
        {
            if (!System.IO.File.Exists(path)) return null;
            if (JToken.Parse(System.IO.File.ReadAllText(path)) is not JObject o) return null;
            if (o["session_id"] is not JValue { Type: JTokenType.String } id || o["session_num"] is not JValue { Type: JTokenType.Integer } num
                || o["user_id"] is not JValue { Type: JTokenType.String } user || o["start_ts"] is not JValue { Type: JTokenType.Integer } start
                || o["length"] is not JValue { Type: JTokenType.Integer } length)
                return null;
            return new SessionRecord((string)id!, (int)num, (string)user!, (string?)o["build"], (long)start, Math.Max(0, (long)length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Writes the record in one move. Throws on I/O errors.</summary>
    public void Write(string path)
    {
        var o = new JObject
        {
            ["session_id"] = SessionId,
            ["session_num"] = SessionNumber,
            ["user_id"] = UserId,
            ["build"] = Build,
            ["start_ts"] = StartTs,
            ["length"] = Length,
        };
        AtomicFile.WriteAllText(path, o.ToString(Formatting.None));
    }
}
