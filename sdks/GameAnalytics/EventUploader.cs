using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// Sends the event store to the collector in signed batches on a background task. The store is the queue: its
/// acknowledgement says how far the collector has taken events, so unsent events survive restarts. A batch the
/// collector answers, with 200 or 400, is done and never sent again ("an answer means the events were
/// processed"): the events a 400 names as invalid, or the whole batch when it names none, are set aside with the
/// reason in a file of their own, and the rest count as delivered. A batch that got no answer (a failed or cut
/// connection, a timeout, any other status) is sent again after a back-off, each event with the same id. A session
/// first calls the API's /init: its "enabled" false stops uploading for the session (a missing one reads as
/// enabled), and its "server_ts", when above 0, gives the clock offset that new events take as they are created.
/// Any fault of the loop is reported and retried after the back-off; the loop ends only with <see cref="Dispose"/>.
/// Reports for the log are queued and handed to the main thread through <see cref="TryTakeReport"/>.
/// </summary>
internal sealed class EventUploader : IDisposable
{
    private readonly EventStore _store;
    private readonly JsonLinesLog _refused;
    private readonly CollectorConnection _collector;
    private readonly DefaultAnnotations _machine;
    private readonly int _batchSize;
    private readonly TimeSpan _retryInitial;
    private readonly TimeSpan _retryMax;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<LogEntry> _reports = new();
    private Task? _loop;
    private long _clockOffsetSeconds;
    private volatile bool _disabledByCollector;
    private volatile bool _failing;
    private bool _disposed;

    /// <summary>Only keeps what it is given: <see cref="Start"/> starts the task.</summary>
    public EventUploader(EventStore store, JsonLinesLog refused, CollectorConnection collector, DefaultAnnotations machine,
        int batchSize, float retryInitialSeconds, float retryMaxSeconds)
    {
        _store = store;
        _refused = refused;
        _collector = collector;
        _machine = machine;
        _batchSize = Math.Max(1, batchSize);
        _retryInitial = TimeSpan.FromSeconds(retryInitialSeconds);
        _retryMax = TimeSpan.FromSeconds(Math.Max(retryInitialSeconds, retryMaxSeconds));
        _store.AckWriteFailed += e => Report(LogLevel.Warning, "GameAnalytics: could not record sent events (" + e.Message + "); they may be sent again.");
    }

    /// <summary>The byte offset in the log up to which the collector has taken every event.</summary>
    public long AcknowledgedOffset => _store.Acknowledged;

    /// <summary>True once the collector's /init said that collection is off for this game.</summary>
    public bool DisabledByCollector => _disabledByCollector;

    /// <summary>Seconds the collector's clock is ahead of this machine's, from the session's /init (0 until it answers with a time).</summary>
    public long ClockOffsetSeconds => Interlocked.Read(ref _clockOffsetSeconds);

    /// <summary>Starts the background task; once.</summary>
    public void Start()
    {
        if (_loop is not null || _disposed) return;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Tells the background task that the log has grown.</summary>
    public void Notify()
    {
        if (!_disposed) _wake.Release();
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for everything stored to be taken, unless the collector is failing or off;
    /// true when nothing is left to send.
    /// </summary>
    public bool Drain(TimeSpan limit)
    {
        Notify();
        var until = DateTime.UtcNow + limit;
        while (_store.Acknowledged < _store.Length)
        {
            if (_failing || _disabledByCollector || DateTime.UtcNow >= until || _loop is null || _loop.IsCompleted) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>A line for the engine's log, written by the background task; read on the main thread.</summary>
    public bool TryTakeReport(out LogEntry report) => _reports.TryDequeue(out report);

    private async Task RunAsync()
    {
        var token = _stop.Token;
        int failures = 0;
        bool initialised = false;
        while (!token.IsCancellationRequested)
        {
            string? failure;
            try
            {
                if (!initialised)
                {
                    failure = await InitAsync(token).ConfigureAwait(false);
                    if (_disabledByCollector) return;
                    initialised = failure is null;
                }
                else
                {
                    failure = await SendNextBatchAsync(token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                failure = "unexpected " + e.GetType().Name + ": " + e.Message;
            }
            if (failure is null)
            {
                if (failures > 0) Report(LogLevel.Info, "GameAnalytics: the collector answers again; uploading goes on.");
                failures = 0;
                _failing = false;
                continue;
            }
            failures++;
            _failing = true;
            var wait = Backoff(failures);
            Report(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                $"GameAnalytics: uploading failed ({failure}); retrying in {wait.TotalSeconds:0.###} s. The events stay in the local log."));
            try
            {
                await Task.Delay(wait, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>The session's /init: none when it answered, otherwise what went wrong.</summary>
    private async Task<string?> InitAsync(CancellationToken token)
    {
        var request = new JObject
        {
            ["platform"] = _machine.Platform,
            ["os_version"] = _machine.OsVersion,
            ["sdk_version"] = DefaultAnnotations.SdkVersion,
        };
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var reply = await _collector.PostAsync(_collector.InitEndpoint, request.ToString(Formatting.None), token).ConfigureAwait(false);
        if (!reply.Accepted) return "/init: " + reply.Problem;
        JObject? answer = null;
        try
        {
            answer = JToken.Parse(reply.Body) as JObject;
        }
        catch (JsonException)
        {
        }
        if (answer is null) return "/init: the answer is not a JSON object";
        if (answer["enabled"] is JValue { Type: JTokenType.Boolean } enabled && !(bool)enabled)
        {
            _disabledByCollector = true;
            Report(LogLevel.Warning, "GameAnalytics: the collector has turned collection off for this game; nothing is uploaded this session and the events stay in the local log.");
            return null;
        }
        // A server time of 0 or below is no time: events keep this machine's clock.
        if (answer["server_ts"] is JValue { Type: JTokenType.Integer } serverTs && (long)serverTs > 0)
        {
            long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            Interlocked.Exchange(ref _clockOffsetSeconds, (long)serverTs - (before + after) / 2);
        }
        return null;
    }

    /// <summary>Sends the next batch of the store, or waits for one: none when it is done, otherwise what went wrong.</summary>
    private async Task<string?> SendNextBatchAsync(CancellationToken token)
    {
        var lines = _store.ReadUnsent(_batchSize, out var mark);
        if (lines.Count == 0)
        {
            await _wake.WaitAsync(token).ConfigureAwait(false);
            return null;
        }
        var events = ValidEvents(lines);
        string? failure = events.Count == 0 ? null : await DeliverAsync(events, token).ConfigureAwait(false);
        if (failure is null) _store.Acknowledge(mark);
        return failure;
    }

    private List<JObject> ValidEvents(List<string> lines)
    {
        var events = new List<JObject>(lines.Count);
        foreach (var line in lines)
        {
            try
            {
                if (JToken.Parse(line) is JObject e)
                {
                    events.Add(EventIds.WireForm(e));
                    continue;
                }
            }
            catch (JsonException)
            {
            }
            Report(LogLevel.Warning, "GameAnalytics: skipped a damaged line in the local event log.");
        }
        return events;
    }

    /// <summary>Sends one batch: none when the collector answered it (200, or 400 with the refused set aside), otherwise what went wrong.</summary>
    private async Task<string?> DeliverAsync(List<JObject> events, CancellationToken token)
    {
        var reply = await _collector.PostAsync(_collector.EventsEndpoint, new JArray(events).ToString(Formatting.None), token).ConfigureAwait(false);
        if (reply.Accepted) return null;
        if (reply.Status != 400) return reply.Problem;
        var refused = CollectorRefusals.Parse(reply.Body, events);
        if (refused is null)
        {
            // Which of them it refused is not said, and it may have kept the others: all are set aside, none sent twice.
            string reason = "HTTP 400 without details, the batch set aside whole (" + Excerpt(reply.Body) + ")";
            refused = new List<(int, string)>(events.Count);
            for (int i = 0; i < events.Count; i++) refused.Add((i, reason));
        }
        SetAside(events, refused);
        return null;
    }

    private void SetAside(List<JObject> events, List<(int Index, string Reason)> refused)
    {
        foreach (var (index, reason) in refused)
            _refused.Append(new JObject { ["reason"] = reason, ["event"] = events[index] }.ToString(Formatting.None));
        string count = refused.Count == 1 ? "1 event" : refused.Count + " events";
        Report(LogLevel.Warning, $"GameAnalytics: the collector refused {count} as invalid ({refused[0].Reason}); set aside in {Path.GetFileName(_refused.Path)} with the reason and not sent again.");
    }

    private static string Excerpt(string body)
    {
        string line = body.ReplaceLineEndings(" ").Trim();
        return line.Length == 0 ? "no details" : line.Length <= 200 ? line : line[..200] + "…";
    }

    private TimeSpan Backoff(int failures)
    {
        double seconds = _retryInitial.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromSeconds(Math.Min(seconds, _retryMax.TotalSeconds));
    }

    private void Report(LogLevel level, string message) => _reports.Enqueue(new LogEntry(level, message, 0));

    /// <summary>Stops the background task; unsent events stay in the log for the next start.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        bool ended = true;
        try
        {
            ended = _loop?.Wait(TimeSpan.FromSeconds(2)) ?? true;
        }
        catch (AggregateException)
        {
        }
        // A loop that is still winding down keeps its resources; the collector treats a cut request as unsent.
        if (!ended) return;
        _collector.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
