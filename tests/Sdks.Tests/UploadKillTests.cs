/*
 * Starts the uploading game as a child process, kills it after a random delay and repeats this
 * with the same data folder and the same collector. A last start in drain mode then sends whatever
 * is still unacknowledged. Finally the log on disk is compared with what the collector kept,
 * matching events by their ids. Folder and collector must outlive all rounds, because the log and
 * the deliveries accumulate across them.
 */
using System.Diagnostics;
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Sdks.Tests;

/// <summary>
/// A game killed at random moments while it records and uploads events loses none of them: after the kills, one
/// more start delivers everything the log holds, and an event the collector got more than once (its
/// acknowledgement lost to a kill) carries the same id every time. UPLOAD_KILL_ROUNDS sets the number of kills.
/// </summary>
public sealed class UploadKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-sdk-kill-" + Guid.NewGuid().ToString("N"));
    private readonly LocalCollector _collector = new();
    private readonly ITestOutputHelper _output;

    public UploadKillTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _collector.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_game_killed_while_it_uploads_delivers_every_event_it_recorded_and_copies_keep_their_id()
    {
        // An unset, unreadable, zero or negative value falls back to 8 rounds.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("UPLOAD_KILL_ROUNDS"), out int n) && n > 0 ? n : 8;
        // The fixed seed repeats the same delays on each run, though the point a game has reached
        // when it is killed still varies.
        var random = new Random(11);
        for (int round = 1; round <= rounds; round++)
        {
            using var game = StartGame(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Waiting for "ready" guarantees at least one recorded event per round. ReadLine
            // returns null if the process ends early, which fails here.
            Assert.Equal("ready", game.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(5, 150));
            game.Kill(entireProcessTree: true);
            // The killed process must be gone before the next one opens the same log.
            game.WaitForExit();
        }
        // The first "drain" is the run name; the second is the argument that selects drain mode.
        using (var last = StartGame("drain", "drain"))
        {
            bool ended = last.WaitForExit(120_000);
            // The kill comes before the assertion so that a stuck child does not outlive the
            // failed test.
            if (!ended) last.Kill(entireProcessTree: true);
            Assert.True(ended, "the last start did not deliver the log within 120 s");
            Assert.Equal("drained", last.StandardOutput.ReadLine());
        }

        // Lines torn by a kill parse to null and are filtered out by OfType, so they do not count
        // as recorded events.
        var recorded = new JsonLinesLog(Path.Combine(_folder, GameAnalytics.EventLogFile)).ReadAll()
            .Select(TryParse).OfType<JObject>().ToList();
        var delivered = _collector.Kept.GroupBy(e => EventIds.Of(e)!).ToDictionary(g => g.Key, g => g.ToList());
        // The "user" event has no event_id, so the failure message shows its category instead.
        var missing = recorded.Where(e => !delivered.ContainsKey(EventIds.Of(e)!)).Select(e => (string?)e["event_id"] ?? "user").ToList();
        Assert.Empty(missing);
        // Ids must also be unique across restarts, since the log holds the events of all rounds.
        Assert.Equal(recorded.Count, recorded.Select(e => EventIds.Of(e)).Distinct().Count());
        // Copies that share an id must agree on event_id and session_id, otherwise one id would
        // stand for two different events.
        foreach (var copies in delivered.Values)
            Assert.Single(copies.Select(e => (string?)e["event_id"] + "/" + (string)e["session_id"]!).Distinct());
        var recordedIds = recorded.Select(e => EventIds.Of(e)!).ToHashSet();
        // The reverse check: nothing arrived that the log does not hold.
        Assert.DoesNotContain(delivered.Keys, id => !recordedIds.Contains(id));

        int copied = delivered.Values.Count(c => c.Count > 1);
        // The percentage is relative to recorded events: 3 copied out of 120 prints 2.5 %.
        _output.WriteLine($"{rounds} kills: {recorded.Count} events recorded, all {delivered.Count} delivered; {copied} delivered more than once ({100.0 * copied / recorded.Count:0.0} %), at most {delivered.Values.Max(c => c.Count)} times, each copy with its event's id");
    }

    private static JObject? TryParse(string line)
    {
        try
        {
            // Valid JSON that is not an object also gives null, through the cast.
            return JToken.Parse(line) as JObject;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null; // a line torn by a kill, never acknowledged as recorded
        }
    }

    private Process StartGame(params string[] extra)
    {
        // The dotnet command line sets this variable to its own executable; when it is unset or
        // empty, "dotnet" is looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        // Redirecting the output requires UseShellExecute to be off, and the test reads "ready"
        // and "drained" from that output.
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.Sdks.UploadingGame.dll"));
        // The game reads its arguments by position: data folder, collector address, run name and
        // the optional mode.
        start.ArgumentList.Add(_folder);
        start.ArgumentList.Add(_collector.Address);
        foreach (var arg in extra) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("The uploading game did not start.");
    }
}
