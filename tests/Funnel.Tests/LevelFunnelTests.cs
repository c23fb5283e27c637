/*
 * Checks the level funnel from recorded events to its printed table and chart. One hand-written
 * event list feeds both tests: the first passes it straight to LevelFunnel and checks the counts,
 * the second writes it to log files in a temporary folder, reads it back through EventLogs and
 * draws the result. The order of the list matters, because a shot names no level and can only be
 * placed by the player's latest start.
 */
using Convoy.Funnel;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Funnel.Tests;

public sealed class LevelFunnelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-funnel-" + Guid.NewGuid().ToString("N"));

    public LevelFunnelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null id or value leaves its member out of the object entirely, and every call gets a fresh
    /// event_uuid.
    /// </summary>
    private static JObject Event(string player, string category, string? id = null, double? value = null)
    {
        var e = new JObject { ["category"] = category, ["user_id"] = player, ["event_uuid"] = Guid.NewGuid().ToString("D") };
        if (id is not null) e["event_id"] = id;
        if (value is double v) e["value"] = v;
        return e;
    }

    // Two players' first levels, in the order the game records them.
    private static List<JObject> TwoPlayers() =>
    [
        Event("a", "user"),
        Event("a", "progression", "Start:level_0001"),
        Event("a", "design", "Shot:Rifle:Miss"),
        Event("a", "design", "Shot:Rifle:Driver"),
        Event("a", "design", "Shot:Grenade:Blast"),
        Event("a", "progression", "Fail:level_0001"),
        Event("a", "design", "Turns:level_0001", 3),
        Event("a", "progression", "Start:level_0001"),
        Event("a", "design", "Shot:Rifle:Body"),
        Event("a", "progression", "Complete:level_0001"),
        Event("a", "design", "Turns:level_0001", 1),
        Event("a", "progression", "Start:level_0002"),
        Event("a", "design", "Shot:Rifle:Miss"),
        Event("a", "progression", "Fail:level_0002"),
        Event("a", "design", "Turns:level_0002", 4),
        // A later loss on a level already won does not change the attempts to the first win.
        Event("a", "progression", "Start:level_0001"),
        Event("a", "progression", "Fail:level_0001"),
        Event("b", "user"),
        Event("b", "progression", "Start:level_0001"),
        Event("b", "design", "Shot:Rockets:TireFL"),
        Event("b", "progression", "Complete:level_0001"),
        Event("b", "design", "Turns:level_0001", 2),
        Event("b", "progression", "Start:level_0010"),
    ];

    [Fact]
    public void Each_level_counts_players_attempts_to_a_first_win_turns_and_each_weapons_hits_in_the_players_order()
    {
        var funnel = LevelFunnel.Of(TwoPlayers());
        var levels = funnel.Levels.ToList();

        Assert.Equal(new[] { "level_0001", "level_0002", "level_0010" }, levels.Select(l => l.Level));
        var first = levels[0];
        // Players are counted once but attempts are starts: a starts this level three times and b
        // once, giving 4, while a's two losses make one failed player.
        Assert.Equal((2, 2, 1, 4), (first.Started.Count, first.Completed.Count, first.Failed.Count, first.Attempts));
        // Player a wins on the second start and b on the first.
        Assert.Equal(new[] { 2, 1 }, first.AttemptsToFirstWin);
        // The three Turns events give (3 + 1 + 2) / 3 = 2.0.
        Assert.Equal(2.0, first.MeanTurns);
        // Pairs are shots and hits: Rifle has Miss, Driver and Body here, so 3 shots and 2 hits.
        // The miss fired in level_0002 must not be added.
        Assert.Equal(new[] { ("Grenade", (1, 1)), ("Rifle", (3, 2)), ("Rockets", (1, 1)) }, first.Weapons.Select(w => (w.Key, w.Value)));
        Assert.Null(levels[1].MeanAttemptsToWin);
        Assert.Equal((1, 0), levels[1].Weapons["Rifle"]);
        Assert.Equal(2, funnel.Players.Count);

        string table = FunnelTable.Write(funnel);
        // 1.50 is the mean of 2 and 1 attempts, and 67% is 2 of 3 rifle shots.
        Assert.Contains("level_0001         2         2      1            1.50        2.0  Grenade 100% (1), Rifle 67% (3), Rockets 100% (1)", table);
    }

    [Fact]
    public void Logs_are_found_below_the_folders_read_once_each_and_drawn()
    {
        var events = TwoPlayers();
        // Creates the directory as well as naming the path, so the write and the copy below have
        // somewhere to land.
        string Log(string folder)
        {
            string path = Path.Combine(_folder, folder, "GameAnalytics", "events.jsonl");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return path;
        }
        // The appended last line is cut off in mid-JSON, as a damaged record.
        File.WriteAllLines(Log("bot-01"), events.Select(e => e.ToString(Formatting.None)).Append("{\"category\":\"des"));
        // A copy of the same log, and the social SDK's log of the same name, add nothing.
        File.Copy(Log("bot-01"), Log("copy"));
        Directory.CreateDirectory(Path.Combine(_folder, "bot-01", "Facebook"));
        File.WriteAllText(Path.Combine(_folder, "bot-01", "Facebook", "events.jsonl"), "{\"event\":\"fb_mobile_activate_app\"}\n");

        var logs = EventLogs.Read([_folder]);
        Assert.Equal(2, logs.Files);
        // The copy repeats the same event_uuid values and must not double the events, yet its cut
        // line still counts, hence 2 damaged lines.
        Assert.Equal(events.Count, logs.Events.Count);
        Assert.Equal(2, logs.DamagedLines);

        string chart = Path.Combine(_folder, "funnel.png");
        FunnelChart.Write(chart, LevelFunnel.Of(logs.Events));
        // These four bytes open the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(chart)[..4]);
        Assert.Throws<DirectoryNotFoundException>(() => EventLogs.Read([Path.Combine(_folder, "none")]));
    }
}
