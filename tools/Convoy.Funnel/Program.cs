using System.Globalization;
using Engine;

namespace Convoy.Funnel;

/// <summary>
/// "Convoy.Funnel [EVENT LOG FOLDERS...]": reads every events.jsonl under the folders (the game's own data folder when
/// none is given), prints the level funnel and writes funnel.png into the working folder. Exit code 1 with the
/// reason when a folder does not exist or holds no level events.
/// </summary>
public static class Program
{
    public const string ChartFile = "funnel.png";

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Convoy.Funnel [EVENT LOG FOLDERS...]  (default: the game's data folder); writes " + ChartFile);
            return 0;
        }
        // The game's own folder, named by the app's maker and product.
        string[] folders = args.Length > 0 ? args : [Path.Combine(PersistentDataFolder.OfThisMachine.Root, "Quarvel", "Convoy")];
        EventLogs logs;
        try
        {
            logs = EventLogs.Read(folders);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("funnel: " + e.Message);
            return 1;
        }
        var funnel = LevelFunnel.Of(logs.Events);
        if (!funnel.Levels.Any())
        {
            Console.Error.WriteLine($"funnel: no level events in {logs.Files} event log(s) under {string.Join(", ", folders)}.");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"funnel: {logs.Events.Count} events from {logs.Files} event log(s), {funnel.Players.Count} players{(logs.DamagedLines > 0 ? $", {logs.DamagedLines} damaged lines skipped" : "")}"));
        Console.Write(FunnelTable.Write(funnel));
        string chart = Path.GetFullPath(ChartFile);
        FunnelChart.Write(chart, funnel);
        Console.WriteLine("funnel: chart written to " + chart);
        return 0;
    }
}
