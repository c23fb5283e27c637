using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameAnalyticsSdk;

/// <summary>
/// The attempts at each progression, counted as the service's clients count them and kept across restarts in
/// "GameAnalytics/progression.json": every Complete or Fail counts one attempt and carries the count as its
/// attempt_num, and a Complete clears it, so the first Complete after one Fail says 2. Main thread only.
/// </summary>
internal sealed class ProgressionTries
{
    public const string File = "GameAnalytics/progression.json";

    private readonly string _path;
    private readonly Dictionary<string, int> _tries;

    private ProgressionTries(string path, Dictionary<string, int> tries)
    {
        _path = path;
        _tries = tries;
    }

    /// <summary>The counts stored in <paramref name="path"/>; none counted when the file is missing or damaged.</summary>
    public static ProgressionTries Load(string path)
    {
        var tries = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (System.IO.File.Exists(path) && JToken.Parse(System.IO.File.ReadAllText(path)) is JObject stored)
                foreach (var (progression, count) in stored)
                    if (count is JValue { Type: JTokenType.Integer } n && (long)n is > 0 and < int.MaxValue) tries[progression] = (int)n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return new ProgressionTries(path, tries);
    }

    /// <summary>
    /// Counts an attempt at <paramref name="progression"/> that ended (completed or failed) and returns its number;
    /// <paramref name="problem"/> says why the count could not be kept, when it could not.
    /// </summary>
    public int Count(string progression, bool completed, out string? problem)
    {
        int attempt = _tries.GetValueOrDefault(progression) + 1;
        if (completed) _tries.Remove(progression);
        else _tries[progression] = attempt;
        problem = null;
        try
        {
            var stored = new JObject();
            foreach (var (p, n) in _tries) stored[p] = n;
            AtomicFile.WriteAllText(_path, stored.ToString(Formatting.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return attempt;
    }
}
