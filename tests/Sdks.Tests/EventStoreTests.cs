/*
 * Checks which events the store keeps, drops and hands out as it reaches its count or size limit.
 * Each test opens a store over a log and an acknowledgement file in its own temporary folder,
 * appends numbered events and compares the numbers left with an expected range. ReadUnsent gives
 * lines and a mark; passing the mark to Acknowledge counts those lines as sent, and sent lines are
 * dropped first.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

public sealed class EventStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-sdk-store-" + Guid.NewGuid().ToString("N"));
    private readonly JsonLinesLog _log;

    public EventStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new JsonLinesLog(Path.Combine(_folder, "events.jsonl"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private EventStore Open(int maxEvents, long maxBytes = 5_000_000)
    {
        var store = new EventStore(_log, Path.Combine(_folder, "events.ack"), maxEvents, maxBytes);
        store.Open();
        return store;
    }

    /// <summary>
    /// Reads the log file itself, so acknowledged events that are not dropped yet show up too,
    /// unlike in ReadUnsent.
    /// </summary>
    private List<int> Stored() => _log.ReadAll().Select(l => SampleEvents.Number(JObject.Parse(l))).ToList();

    private static int Append(EventStore store, int from, int to)
    {
        // Sums what each Append returns: the unsent events dropped to make room. Dropping sent
        // ones adds 0.
        int lost = 0;
        for (int n = from; n <= to; n++) lost += store.Append(SampleEvents.Line(SampleEvents.Design(n)));
        return lost;
    }

    [Fact]
    public void Offline_it_keeps_exactly_the_newest_events_up_to_its_count_limit_and_drops_none_below_it()
    {
        var store = Open(maxEvents: 10);
        Assert.Equal(0, Append(store, 1, 10));
        Assert.Equal(Enumerable.Range(1, 10), Stored());

        // Events 11 to 15 push out 1 to 5, which were unsent and so count as lost.
        Assert.Equal(5, Append(store, 11, 15));
        Assert.Equal(Enumerable.Range(6, 10), Stored());
        Assert.Equal(10, store.Count);
        Assert.Equal(0, store.Acknowledged);

        // What it holds survives a restart, limits and all.
        var reopened = Open(maxEvents: 10);
        Assert.Equal(10, reopened.Count);
        Assert.Equal(1, Append(reopened, 16, 16));
        Assert.Equal(Enumerable.Range(7, 10), Stored());
    }

    [Fact]
    public void Its_size_limit_holds_the_file_under_it()
    {
        // The extra 1 is the line break. Numbers 100 to 120 all have three digits, so the lines do
        // not grow with the number; four fit under the limit and a fifth does not.
        int line = SampleEvents.Line(SampleEvents.Design(100)).Length + 1;
        var store = Open(maxEvents: 1000, maxBytes: line * 4 + 10);
        Append(store, 100, 120);
        Assert.Equal(Enumerable.Range(117, 4), Stored());
        Assert.True(new FileInfo(_log.Path).Length <= line * 4 + 10);
    }

    [Fact]
    public void Sent_events_make_room_first_and_an_acknowledgement_read_before_a_drop_lands_on_the_same_events()
    {
        var store = Open(maxEvents: 10);
        Append(store, 1, 6);
        var read = store.ReadUnsent(4, out var mark);
        Assert.Equal(4, read.Count);
        // Events 1–4 are on their way when the store fills and drops the sent ones first: none of them is sent yet.
        Assert.Equal(1, Append(store, 7, 11));
        Assert.Equal(Enumerable.Range(2, 10), Stored());
        // The mark was taken while event 1 was still in the log. It must now cover 2 to 4 and not
        // slide on to 5, which would then go unsent.
        store.Acknowledge(mark);

        var next = store.ReadUnsent(100, out _).Select(l => SampleEvents.Number(JObject.Parse(l)));
        Assert.Equal(Enumerable.Range(5, 7), next);

        // Once 5–11 are sent too, a new event drops sent ones in a batch (down to half the limit), losing nothing unsent.
        store.ReadUnsent(100, out var all);
        store.Acknowledge(all);
        Assert.Equal(0, Append(store, 12, 12));
        // Events 2 to 11 were sent, so the drop leaves five with 12 included: 8 to 12.
        Assert.Equal(Enumerable.Range(8, 5), Stored());
        Assert.Equal(new[] { 12 }, store.ReadUnsent(100, out _).Select(l => SampleEvents.Number(JObject.Parse(l))));
    }

    [Fact]
    public void A_full_store_of_unsent_events_drops_a_hundredth_of_its_limit_at_a_time_and_never_goes_over_it()
    {
        var store = Open(maxEvents: 1000);
        Assert.Equal(0, Append(store, 1, 1000));
        // A hundredth of 1000 is 10: event 1001 drops 1 to 10, leaving 1000 - 10 + 1 = 991, so the
        // next nine fit without loss.
        Assert.Equal(10, Append(store, 1001, 1001));
        Assert.Equal(991, store.Count);
        Assert.Equal(0, Append(store, 1002, 1010));
        Assert.Equal(1000, store.Count);
        Assert.Equal(Enumerable.Range(11, 1000), Stored());
    }
}
