/*
 * Checks the rules the SDK applies while recording: which ids, custom ids and builds it accepts,
 * how it numbers attempts, which clock stamps an event and what a full store drops. The tests make
 * events through the static SDK calls, then compare the parsed local log, the engine's warnings
 * and, where uploads matter, what a LocalCollector kept. Uploads run apart from the test's own
 * calls, so collector state is awaited with WaitFor, while the log can be read straight after an
 * event is made.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using static Sdks.Tests.SdkScene;

namespace Sdks.Tests;

/// <summary>What the SDK records: ids within the API's rules only, attempts counted across restarts, client_ts fixed at creation.</summary>
[Collection("Process-wide state")]
public sealed class RecordingRulesTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One character over the limit of 64 for a part of an id.
    /// </summary>
    private static readonly string Part65 = new('a', 65);

    // Each refused by the API's rules; they once went through the manager, the provider and the wrapper to the collector.
    public static TheoryData<string, string, string> InvalidIds => new()
    {
        { "design", "a:b:c:d:e:f", "more than 5 parts" },
        { "design", Part65, "longer than 64" },
        { "design", "ok:" + Part65, "longer than 64" },
        { "design", "kill/robot", "'/' is not allowed" },
        { "design", "café", "'é' is not allowed" },
        { "design", "a::b", "empty part" },
        { "design", "a:", "empty part" },
        { "progression", "a:b:c:d", "more than 3 parts" },
        { "progression", Part65, "longer than 64" },
        { "progression", "world 1:level\t2", "not allowed" },
    };

    [Fact]
    public void Every_invalid_id_is_refused_with_one_warning_naming_it_and_never_recorded_or_sent()
    {
        using var collector = new LocalCollector();
        AddSdk(collector.Address);
        GameAnalytics.SetCustomId("user-1");
        GameAnalytics.Initialize();
        foreach (var row in InvalidIds)
        {
            string kind = (string)row[0], id = (string)row[1];
            // The value plays no part in the refusal: the same id is passed again below without
            // one.
            if (kind == "design") GameAnalytics.NewDesignEvent(id, 1f);
            else GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, id);
            // Refused again, it is not warned about again.
            if (kind == "design") GameAnalytics.NewDesignEvent(id);
        }
        GameAnalytics.NewDesignEvent("Shot:Rifle:Driver");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "world 1:level (2)!?");
        // Quit ends the session, which adds the session_end expected as the fourth event.
        _engine.Runtime.Quit();

        var warnings = _engine.Log.Messages(LogLevel.Warning);
        foreach (var row in InvalidIds)
        {
            string id = (string)row[1];
            // The warning quotes an id in full up to 80 characters and cuts a longer one. The
            // longest here has 68, so these rows are quoted whole. The closing quote keeps "a:"
            // from matching the warning about "a::b".
            string named = "'" + (id.Length <= 80 ? id : id[..80] + "…") + "'";
            // The kind is part of the prefix because the 65-character id is refused once as a
            // design event and once as a progression, with a warning for each.
            var about = warnings.Where(w => w.StartsWith("GameAnalytics: " + row[0] + " event refused: the id " + named, StringComparison.Ordinal)
                && w.Contains((string)row[2], StringComparison.Ordinal)).ToList();
            Assert.True(about.Count == 1, $"{row[0]} {named}: {about.Count} warnings in {string.Join(" | ", warnings)}");
        }
        Assert.Equal(new[] { "user", "design", "progression", "session_end" }, LoggedEvents().Select(e => (string)e["category"]!));
        WaitFor(() => collector.Kept.Count == 4, "the valid events at the collector");
        // Four received as well as four kept, so no invalid event reached the collector even to be
        // turned down there.
        Assert.Equal(4, collector.Received.Count());
        // The user and session_end events have no event_id; OfType drops their nulls.
        Assert.Equal(new[] { "Shot:Rifle:Driver", "Start:world 1:level (2)!?" }, collector.Kept.Select(e => (string?)e["event_id"]).OfType<string>());
    }

    [Fact]
    public void A_custom_id_or_a_build_beyond_the_APIs_lengths_is_refused_and_the_events_stay_valid()
    {
        // Both values are one character over their limits, 32 for the build and 64 for the custom
        // id.
        AddSdk(build: new string('7', 33));
        GameAnalytics.SetCustomId(new string('u', 65));
        GameAnalytics.Initialize();
        GameAnalytics.NewDesignEvent("e");

        var warnings = _engine.Log.Messages(LogLevel.Warning);
        Assert.Contains(warnings, w => w.StartsWith("GameAnalytics: SetCustomId ignored", StringComparison.Ordinal) && w.Contains("longer than 64", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("GameAnalytics: the build", StringComparison.Ordinal) && w.Contains("longer than 32", StringComparison.Ordinal));
        foreach (var e in LoggedEvents())
        {
            // The fallback user id is 64 lowercase hex digits. As 'u' is not a hex digit, the
            // refused id cut to 64 characters would fail here too.
            Assert.Matches("^[0-9a-f]{64}$", (string)e["user_id"]!);
            // A refused build is left out of the event, not shortened.
            Assert.Null(e["build"]);
            Assert.Empty(LocalCollector.ErrorsOf(e));
        }
    }

    [Fact]
    public void Attempts_count_each_Complete_and_Fail_until_a_Complete_across_restarts_and_per_progression()
    {
        AddSdk();
        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, "level_0001", 0);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, "level_0002");
        // The count has to outlive the restart: level_0001 and level_0002 each go into the second
        // run with one failed attempt.
        _engine.Restart();
        AddSdk();
        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, "level_0001", 14);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, "level_0001", 0);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, "level_0002");

        var progressions = Logged("progression");
        // For level_0001, Fail is attempt 1 and Complete after the restart is 2, which ends the
        // count, so the next Fail is 1 again. For level_0002, Fail is 1 and Complete is 2,
        // untouched by the other level. Start carries no number and adds nothing.
        Assert.Equal(new[] { "Start:level_0001 -", "Fail:level_0001 1", "Fail:level_0002 1", "Start:level_0001 -", "Complete:level_0001 2", "Fail:level_0001 1", "Complete:level_0002 2" },
            progressions.Select(e => (string)e["event_id"]! + " " + (e["attempt_num"] is { } n ? ((int)n).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")));
        Assert.Equal(14, (int)progressions[4]["score"]!);
        Assert.All(progressions, e => Assert.Empty(LocalCollector.ErrorsOf(e)));
    }

    // client_ts is fixed when an event is made: by this machine's clock, moved by the collector's only when it gave one above 0.
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(-1L, 0L)]
    [InlineData(null, 3600L)]
    public void Events_made_after_init_take_the_collectors_clock_only_when_its_time_is_above_0(long? serverTs, long expectedOffset)
    {
        // The collector's clock runs an hour ahead. With a null ServerTs its time is taken and
        // events move by 3600 seconds; a ServerTs of 0 or -1 must leave them on this machine's
        // clock.
        using var collector = new LocalCollector { ServerTs = serverTs, ClockAheadSeconds = 3600 };
        var sdk = AddSdk(collector.Address);
        GameAnalytics.Initialize();
        WaitFor(() => collector.Requests.Any(r => r.Path.EndsWith("/init", StringComparison.Ordinal)), "the init");
        // The design event must be made after the SDK has dealt with the init answer. An
        // acknowledged user event shows that, where a request merely seen at the collector would
        // not.
        WaitFor(() => sdk.Uploader!.AcknowledgedOffset > 0, "the user event sent");
        GameAnalytics.NewDesignEvent("after:init");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var made = Logged("design").Single();
        // Two seconds either way allow for whole-second timestamps and for time passing between
        // the event and the reading of the clock.
        Assert.InRange((long)made["client_ts"]! - now, expectedOffset - 2, expectedOffset + 2);

        long length = new FileInfo(GameAnalytics.LocalLog.Path).Length;
        WaitFor(() => sdk.Uploader!.AcknowledgedOffset == length, "the design event sent");
        var sent = collector.Kept.Single(e => (string?)e["event_id"] == "after:init");
        // The uploaded event has the logged timestamp, so nothing is stamped again on sending.
        Assert.Equal((long)made["client_ts"]!, (long)sent["client_ts"]!);
    }

    [Fact]
    public void While_no_collector_answers_the_store_keeps_its_newest_events_within_the_limit_with_one_warning()
    {
        // Nothing listens on this port yet: every upload fails and is retried.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, whose number is known only once the listener
        // has started. Stopping it leaves an address where connections are refused.
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var sdk = AddSdk("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/", maxStoredEvents: 8);
        GameAnalytics.Initialize();
        for (int n = 1; n <= 20; n++) GameAnalytics.NewDesignEvent("n:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var stored = LoggedEvents();
        Assert.Equal(8, stored.Count);
        // With the user event, 21 events were made for 8 places. The oldest 13 go, the user event
        // and n:1 to n:12, leaving n:13 to n:20.
        Assert.Equal(Enumerable.Range(13, 8).Select(n => "n:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)), stored.Select(e => (string)e["event_id"]!));
        // Events were dropped many times over, but the full store is reported once.
        Assert.Single(_engine.Log.Messages(LogLevel.Warning), w => w.Contains("local event store is full", StringComparison.Ordinal));
        // Dropping events must not count as having sent them.
        Assert.Equal(0, sdk.Uploader!.AcknowledgedOffset);
    }
}
