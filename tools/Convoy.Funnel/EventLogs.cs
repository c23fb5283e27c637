using GameAnalyticsSdk;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Convoy.Funnel;

/// <summary>
/// The recorded events under some folders: every analytics log ("GameAnalytics/events.jsonl") found below each, or a
/// log file named itself, read in order, each event once (by its id, so copies of a log count once), damaged lines
/// skipped and counted.
/// </summary>
internal sealed class EventLogs
{
    public const string FileName = "events.jsonl";
    public const string FolderName = "GameAnalytics";

    public List<JObject> Events { get; } = new();

    public int Files { get; private set; }

    public int DamagedLines { get; private set; }

    /// <summary>Reads the logs under <paramref name="folders"/>; a folder that does not exist is an error.</summary>
    public static EventLogs Read(IEnumerable<string> folders)
    {
        var logs = new EventLogs();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string folder in folders)
        {
            IEnumerable<string> files;
            if (File.Exists(folder)) files = [folder];
            else if (Directory.Exists(folder))
                // The social SDK's log has the same name beside it, in a folder of its own.
                files = Directory.EnumerateFiles(folder, FileName, SearchOption.AllDirectories)
                    .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == FolderName).Order(StringComparer.Ordinal);
            else throw new DirectoryNotFoundException("There is no folder " + folder + ".");
            foreach (string file in files)
            {
                logs.Files++;
                foreach (string line in File.ReadLines(file))
                {
                    if (line.Length == 0) continue;
                    JObject? e = null;
                    try
                    {
                        e = JToken.Parse(line) as JObject;
                    }
                    catch (JsonException)
                    {
                    }
                    if (e is null)
                    {
                        logs.DamagedLines++;
                        continue;
                    }
                    if (EventIds.Of(e) is { } id && !seen.Add(id)) continue;
                    logs.Events.Add(e);
                }
            }
        }
        return logs;
    }
}
