/*
 * Runs the uploader against a local collector and checks what is sent, retried, set aside and
 * acknowledged. Record writes events straight to the log, StartUploader opens the store over that
 * log and starts the upload loop, and most tests wait until the acknowledged offset reaches the
 * end of the file. Results are read from the collector, the refused-events log and the uploader's
 * reports. Events recorded while an uploader runs are followed by a Notify call. Successive
 * uploaders in one test share the log, the acknowledgement file and the store, which is how a
 * restart is played out.
 */
using System.Text;
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using static Sdks.Tests.LocalCollector;

namespace Sdks.Tests;

public sealed class EventUploaderTests : IDisposable
{
    private const string SecretKey = "test-secret-0123456789";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-sdk-up-" + Guid.NewGuid().ToString("N"));
    private readonly LocalCollector _collector = new();
    private readonly JsonLinesLog _log;
    private readonly JsonLinesLog _refused;
    private readonly EventStore _store;

    public EventUploaderTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new JsonLinesLog(Path.Combine(_folder, "events.jsonl"));
        _refused = new JsonLinesLog(Path.Combine(_folder, "events.refused.jsonl"));
        // The limits are far above what a test records, so no event is dropped to make room.
        _store = new EventStore(_log, AckPath, 50_000, 5_000_000);
    }

    private string AckPath => Path.Combine(_folder, "events.ack");

    public void Dispose()
    {
        _collector.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private EventUploader StartUploader(int batchSize = 50)
    {
        var connection = new CollectorConnection(CollectorAddress.InitEndpoint(_collector.Address, "game-key", out _)!,
            CollectorAddress.EventsEndpoint(_collector.Address, "game-key", out _)!, SecretKey);
        // Opened on each start, so the store takes in what Record wrote to the log while no
        // uploader ran.
        _store.Open();
        var uploader = new EventUploader(_store, _refused, connection, new DefaultAnnotations("linux", "linux 6.1.0", "unknown", "unknown"),
            batchSize, 0.05f, 0.2f);
        uploader.Start();
        uploader.Notify();
        return uploader;
    }

    private List<JObject> Record(params int[] numbers)
    {
        var events = new List<JObject>();
        foreach (int n in numbers)
        {
            var e = SampleEvents.Design(n);
            // Goes past the store to the log file, as events left by an earlier run would lie
            // there. The objects are returned so that a test can compare ids later.
            _log.Append(SampleEvents.Line(e));
            events.Add(e);
        }
        return events;
    }

    /// <summary>
    /// Polls, since uploading runs in the background; after 15 seconds the test fails and names
    /// what it waited for.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(15)), "timed out waiting for " + what);

    /// <summary>
    /// The offset counts bytes of the log, so it equals the file length once the last line is dealt
    /// with, whether delivered, refused or skipped as damaged. A new FileInfo on each poll matters
    /// because an instance caches its length.
    /// </summary>
    private void WaitUntilAllAcknowledged(EventUploader uploader) =>
        WaitFor(() => uploader.AcknowledgedOffset == new FileInfo(_log.Path).Length, "every event acknowledged");

    private List<int> KeptNumbers() => _collector.Kept.Select(SampleEvents.Number).ToList();

    /// <summary>
    /// Taking a report removes it from the queue, so a second call gives just those that came
    /// since.
    /// </summary>
    private static List<string> Reports(EventUploader uploader)
    {
        var reports = new List<string>();
        while (uploader.TryTakeReport(out var report)) reports.Add(report.Message);
        return reports;
    }

    [Fact]
    public void A_session_starts_with_a_signed_init_then_sends_signed_gzipped_batches_that_are_acknowledged()
    {
        Record(1, 2, 3, 4, 5);
        using var uploader = StartUploader(batchSize: 2);
        WaitUntilAllAcknowledged(uploader);

        var requests = _collector.Requests.ToArray();
        // Five events in batches of two make three event requests (2, 2 and 1) after the init.
        Assert.Equal(new[] { "/v2/game-key/init", "/v2/game-key/events", "/v2/game-key/events", "/v2/game-key/events" }, requests.Select(r => r.Path));
        foreach (var request in requests)
        {
            Assert.Equal("gzip", request.ContentEncoding);
            // The signature covers the body as it travels, after compression.
            Assert.Equal(RequestSigner.Sign(request.RawBody, Encoding.UTF8.GetBytes(SecretKey)), request.Authorization);
            Assert.Equal(200, request.AnsweredStatus);
        }
        var init = JObject.Parse(requests[0].JsonBody());
        Assert.Equal("rest api v2", (string)init["sdk_version"]!);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, KeptNumbers());
        Assert.Equal(new FileInfo(_log.Path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(AckPath));
    }

    // A redirect once turned the signed POST into a GET whose 200 acknowledged a batch that never arrived.
    [Theory]
    [InlineData("302 redirect", "a redirect, which is not followed")]
    [InlineData("307 redirect", "a redirect, which is not followed")]
    [InlineData("dropped connection", "the connection")]
    [InlineData("answer cut short", "the connection")]
    [InlineData("server error", "HTTP 500")]
    public void A_fault_of_the_collector_is_a_failure_retried_after_a_back_off_and_loses_nothing(string name, string reported)
    {
        // "server error" falls to the default arm, so a new row needs its own arm here unless it
        // means HTTP 500.
        Fault fault = name switch
        {
            "302 redirect" => new Redirect(302),
            "307 redirect" => new Redirect(307),
            "dropped connection" => new Drop(),
            "answer cut short" => new Cut(),
            _ => new Status(500),
        };
        _collector.PlanInit(fault);
        // One fault for the init and two for the events make three failed attempts, which the
        // check for at least three reports below relies on.
        _collector.PlanEvents(fault, fault);
        Record(1, 2);
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);
        Record(3);
        uploader.Notify();
        WaitUntilAllAcknowledged(uploader);

        Assert.Equal(new[] { 1, 2, 3 }, KeptNumbers());
        Assert.DoesNotContain(_collector.Requests, r => r.Method == "GET");
        var reports = Reports(uploader);
        Assert.True(reports.Count(m => m.Contains(reported, StringComparison.Ordinal) && m.Contains("retrying", StringComparison.Ordinal)) >= 3, name + ": " + string.Join(" | ", reports));
        Assert.Contains("GameAnalytics: the collector answers again; uploading goes on.", reports);
        Assert.DoesNotContain(reports, m => m.Contains(SecretKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_outside_the_connection_is_reported_and_the_loop_goes_on()
    {
        // Setting refused events aside fails while their file cannot be written.
        Directory.CreateDirectory(_refused.Path);
        var bad = SampleEvents.Design(2);
        bad["platform"] = "linuxplayer";
        Record(1);
        _log.Append(SampleEvents.Line(bad));
        using var uploader = StartUploader();
        WaitFor(() => Reports(uploader).Exists(m => m.Contains("unexpected", StringComparison.Ordinal) && m.Contains("retrying", StringComparison.Ordinal)), "the fault reported");
        // With the directory gone, a retry can create the file. It has to stay until the fault is
        // reported, or the failing case might not be reached.
        Directory.Delete(_refused.Path);
        WaitUntilAllAcknowledged(uploader);

        Assert.Single(_refused.ReadAll());
        Record(3);
        uploader.Notify();
        WaitUntilAllAcknowledged(uploader);
        Assert.Contains(3, KeptNumbers());
    }

    // An answered batch is processed: a collector that kept the valid events of a 400 would get them twice if they were resent.
    [Fact]
    public void A_batch_answered_400_is_never_sent_again_the_refused_events_set_aside_and_the_rest_delivered()
    {
        var sent = Record(1);
        var bad = SampleEvents.Design(2);
        bad["platform"] = "linuxplayer";
        _log.Append(SampleEvents.Line(bad));
        // The three events are in the log before the start, so with the default batch size of 50
        // they share one request and its 400 answer.
        sent.AddRange(Record(3));
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);
        Record(4);
        uploader.Notify();
        WaitUntilAllAcknowledged(uploader);

        var aside = JObject.Parse(Assert.Single(_refused.ReadAll()));
        Assert.Equal("not_in_enumeration at /platform", (string)aside["reason"]!);
        Assert.True(JToken.DeepEquals(bad, aside["event"]));
        Assert.Equal(new[] { 1, 3, 4 }, KeptNumbers());
        // Received holds refused events too, Kept does not. Each number appearing once in Received
        // shows that none was resent.
        Assert.Equal(new[] { 1, 2, 3, 4 }, _collector.Received.Select(SampleEvents.Number));
        Assert.Equal(2, _collector.Requests.Count(r => r.IsEvents));
        Assert.Equal(EventIds.Of(sent[0]), EventIds.Of(_collector.Kept.First()));
        Assert.Single(Reports(uploader), m => m.Contains("refused 1 event as invalid (not_in_enumeration at /platform)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_400_without_details_sets_the_whole_batch_aside_and_sends_none_of_it_again()
    {
        // A bare 400 names no event, so the uploader cannot tell good ones from bad and sets both
        // aside.
        _collector.PlanEvents(400);
        Record(1, 2);
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);
        Record(3);
        uploader.Notify();
        WaitUntilAllAcknowledged(uploader);

        var aside = _refused.ReadAll().Select(JObject.Parse).ToList();
        Assert.Equal(new[] { 1, 2 }, aside.Select(a => SampleEvents.Number(a["event"]!)));
        Assert.All(aside, a => Assert.StartsWith("HTTP 400 without details", (string)a["reason"]!, StringComparison.Ordinal));
        Assert.Equal(new[] { 3 }, KeptNumbers());
        Assert.Equal(new[] { 1, 2, 3 }, _collector.Received.Select(SampleEvents.Number));
    }

    // Builds before this one kept the id in custom_fields; their stored events go out in today's shape, with the same id every time.
    [Fact]
    public void A_stored_event_with_its_id_in_custom_fields_is_sent_with_it_at_the_top_level_and_the_same_id_on_every_retry()
    {
        var old = SampleEvents.Design(1);
        string id = EventIds.Of(old)!;
        old.Remove(EventIds.Field);
        old[EventIds.LegacyCustomFields] = new JObject { [EventIds.Field] = id };
        _log.Append(SampleEvents.Line(old));
        // Two failures come before a normal answer, which makes three attempts whose ids can be
        // compared.
        _collector.PlanEvents(new Status(503), new Drop());
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);

        // This object has its id in custom_fields alone, so the check shows that Of reads the old
        // place as well.
        Assert.Equal(id, EventIds.Of(old));
        var attempts = _collector.Received.ToList();
        Assert.Equal(3, attempts.Count);
        Assert.All(attempts, e =>
        {
            Assert.Equal(id, (string)e[EventIds.Field]!);
            Assert.Null(e[EventIds.LegacyCustomFields]);
        });
        Assert.Empty(LocalCollector.ErrorsOf(_collector.Kept.Single()));
    }

    [Fact]
    public void An_event_recorded_by_an_older_build_without_an_id_is_matched_to_its_refusal_as_sent()
    {
        var old = SampleEvents.Design(2);
        old.Remove(EventIds.Field);
        // A version in this form fails the collector's pattern, so the event is refused and the
        // refusal has to be traced back to a stored line that has no id.
        old["sdk_version"] = "convoy-ga 1.0";
        Record(1);
        _log.Append(SampleEvents.Line(old));
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);

        var aside = JObject.Parse(Assert.Single(_refused.ReadAll()));
        Assert.Equal("pattern_mismatch at /sdk_version", (string)aside["reason"]!);
        // Compared with the object as stored, which has no id: an id added for sending must not
        // end up in the refused-events log.
        Assert.True(JToken.DeepEquals(old, aside["event"]), "set aside as recorded");
        Assert.Equal(new[] { 1 }, KeptNumbers());
    }

    [Fact]
    public void A_collector_that_turns_collection_off_gets_no_events_and_they_stay_in_the_log()
    {
        _collector.Enabled = false;
        Record(1, 2);
        using var uploader = StartUploader();
        WaitFor(() => uploader.DisabledByCollector, "the init answer");
        Record(3);
        uploader.Notify();
        // Nothing signals that a request was not made, so the loop gets 300 ms in which a wrong
        // one could show up.
        Thread.Sleep(300);

        Assert.Single(_collector.Requests);
        Assert.Equal(0, uploader.AcknowledgedOffset);
        Assert.Single(Reports(uploader), m => m.Contains("turned collection off", StringComparison.Ordinal));
    }

    // The clock offset is for events created after /init; what was recorded goes out as it was recorded.
    [Theory]
    [InlineData(3600L, true, 3600L)]
    [InlineData(0L, true, 0L)]
    [InlineData(-1L, true, 0L)]
    [InlineData(3600L, false, 3600L)]
    public void Only_a_server_time_above_0_gives_a_clock_offset_a_missing_enabled_reads_as_enabled_and_sent_events_keep_their_client_ts(
        long serverAhead, bool answersEnabled, long offset)
    {
        // ServerTs fixes the answered time itself, while ClockAheadSeconds moves it ahead of the
        // clock. So 0 and -1 must give an offset of 0, and 3600 one near 3600, with a second
        // either way for rounding and the time that passes.
        if (serverAhead <= 0) _collector.ServerTs = serverAhead;
        else _collector.ClockAheadSeconds = serverAhead;
        _collector.AnswersEnabled = answersEnabled;
        Record(1);
        using var uploader = StartUploader();
        WaitUntilAllAcknowledged(uploader);

        Assert.InRange(uploader.ClockOffsetSeconds, offset - 1, offset + 1);
        Assert.Equal(SampleEvents.RecordedAt, (long)_collector.Kept.Single()["client_ts"]!);
    }

    [Fact]
    public void Unsent_events_survive_a_stop_and_go_out_after_the_next_start()
    {
        Record(1);
        // The using ends with the wait, so the first uploader is stopped before the 503 answers
        // are planned.
        using (var first = StartUploader())
            WaitFor(() => first.AcknowledgedOffset > 0, "the first event acknowledged");
        _collector.PlanEvents(503, 503, 503, 503, 503, 503, 503, 503);
        Record(2);
        // One event request came from the first uploader, so three mean at least two refused
        // attempts for event 2.
        using (var second = StartUploader())
            WaitFor(() => _collector.Requests.Count(r => r.IsEvents) >= 3, "refused attempts");
        Record(3);
        using var third = StartUploader();
        WaitUntilAllAcknowledged(third);

        Assert.Equal(new[] { 1, 2, 3 }, KeptNumbers());
    }

    [Fact]
    public void Damaged_lines_are_skipped_and_acknowledged_so_they_cannot_block_the_queue()
    {
        Record(1);
        // The fragment has no line break, like a write cut off midway. Event 3 must still arrive,
        // so the next append may not be glued to it.
        File.AppendAllText(_log.Path, "{\"category\":\"des");
        Record(3);
        using var uploader = StartUploader();
        // This wait would time out if the damaged line were not acknowledged, since the offset
        // could not reach the end of the file.
        WaitUntilAllAcknowledged(uploader);

        Assert.Equal(new[] { 1, 3 }, KeptNumbers());
        Assert.Contains(Reports(uploader), m => m.Contains("damaged", StringComparison.Ordinal));
    }
}
