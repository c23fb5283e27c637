using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// Sends the event log to the collector in signed batches on a background task. The log is the queue:
/// an acknowledgement file holds the byte offset up to which the collector has accepted events, so
/// unsent events survive restarts and a failed batch is sent again after a back-off. A session first
/// calls the API's /init: its "enabled" false stops uploading for the session, and its server time
/// corrects each event's client_ts as it is sent. Events the collector refuses as invalid are set aside,
/// with the reason, in a file of their own and no longer hold back the rest. Any fault of the loop is
/// reported and retried after the back-off; the loop ends only with <see cref="Dispose"/>.
/// Reports for the log are queued and handed to the main thread through <see cref="TryTakeReport"/>.
/// </summary>
internal sealed class EventUploader : IDisposable
{
    private readonly JsonLinesLog _log;
    private readonly JsonLinesLog _refused;
    private readonly string _ackPath;
    private readonly CollectorConnection _collector;
    private readonly DefaultAnnotations _machine;
    private readonly int _batchSize;
    private readonly TimeSpan _retryInitial;
    private readonly TimeSpan _retryMax;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<LogEntry> _reports = new();
    private Task? _loop;
    private long _acknowledged;
    private long _clockOffsetSeconds;
    private long _isolateUntil;
    private volatile bool _disabledByCollector;
    private bool _disposed;

    /// <summary>Only keeps what it is given: <see cref="Start"/> reads files and starts the task.</summary>
    public EventUploader(JsonLinesLog log, JsonLinesLog refused, string ackPath, CollectorConnection collector, DefaultAnnotations machine,
        int batchSize, float retryInitialSeconds, float retryMaxSeconds)
    {
        _log = log;
        _refused = refused;
        _ackPath = ackPath;
        _collector = collector;
        _machine = machine;
        _batchSize = Math.Max(1, batchSize);
        _retryInitial = TimeSpan.FromSeconds(retryInitialSeconds);
        _retryMax = TimeSpan.FromSeconds(Math.Max(retryInitialSeconds, retryMaxSeconds));
    }

    /// <summary>The byte offset in the log up to which the collector has accepted every event.</summary>
    public long AcknowledgedOffset => Interlocked.Read(ref _acknowledged);

    /// <summary>True once the collector's /init said that collection is off for this game.</summary>
    public bool DisabledByCollector => _disabledByCollector;

    /// <summary>Seconds the collector's clock is ahead of this machine's, from the session's /init.</summary>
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

    /// <summary>A line for the engine's log, written by the background task; read on the main thread.</summary>
    public bool TryTakeReport(out LogEntry report) => _reports.TryDequeue(out report);

    private async Task RunAsync()
    {
        var token = _stop.Token;
        int failures = 0;
        bool initialised = false;
        Interlocked.Exchange(ref _acknowledged, ReadAcknowledged(_ackPath));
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
                continue;
            }
            failures++;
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
        if (answer?["enabled"] is not JValue { Type: JTokenType.Boolean } enabled || answer["server_ts"] is not JValue { Type: JTokenType.Integer } serverTs)
            return "/init: the answer has no \"enabled\" and \"server_ts\"";
        if (!(bool)enabled)
        {
            _disabledByCollector = true;
            Report(LogLevel.Warning, "GameAnalytics: the collector has turned collection off for this game; nothing is uploaded this session and the events stay in the local log.");
            return null;
        }
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Interlocked.Exchange(ref _clockOffsetSeconds, (long)serverTs - (before + after) / 2);
        return null;
    }

    /// <summary>Sends the next batch of the log, or waits for one: none when it is done, otherwise what went wrong.</summary>
    private async Task<string?> SendNextBatchAsync(CancellationToken token)
    {
        long from = AcknowledgedOffset;
        if (File.Exists(_log.Path) && new FileInfo(_log.Path).Length < from)
        {
            // The log was replaced: what it holds now has never been sent.
            from = 0;
            Acknowledge(0);
        }
        int limit = from < _isolateUntil ? 1 : _batchSize;
        var lines = _log.Read(from, limit, out long end);
        if (lines.Count == 0)
        {
            await _wake.WaitAsync(token).ConfigureAwait(false);
            return null;
        }
        var events = ValidEvents(lines);
        string? failure = events.Count == 0 ? null : await DeliverAsync(events, end, token).ConfigureAwait(false);
        if (failure is null) Acknowledge(end);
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
                    events.Add(e);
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

    /// <summary>
    /// Sends <paramref name="events"/> until the collector has taken every one it does not refuse as invalid:
    /// those are set aside and the rest sent again (a collector that kept them gets copies with the same ids).
    /// </summary>
    private async Task<string?> DeliverAsync(List<JObject> events, long end, CancellationToken token)
    {
        while (events.Count > 0)
        {
            var wire = WireForm(events);
            var reply = await _collector.PostAsync(_collector.EventsEndpoint, new JArray(wire).ToString(Formatting.None), token).ConfigureAwait(false);
            if (reply.Accepted) return null;
            if (reply.Status != 400) return reply.Problem;
            var refused = CollectorRefusals.Parse(reply.Body, wire);
            if (refused is null)
            {
                if (events.Count > 1)
                {
                    // No details: send this batch one event at a time to find the one it refuses.
                    _isolateUntil = end;
                    return "HTTP 400 without details; sending these events one at a time";
                }
                refused = new List<(int, string)> { (0, "HTTP 400: " + Excerpt(reply.Body)) };
            }
            SetAside(events, refused);
            refused.Sort((a, b) => b.Index.CompareTo(a.Index));
            foreach (var (index, _) in refused) events.RemoveAt(index);
        }
        return null;
    }

    // Events go out as they were recorded but for client_ts, set by the collector's clock.
    private List<JObject> WireForm(List<JObject> events)
    {
        long offset = ClockOffsetSeconds;
        var wire = new List<JObject>(events.Count);
        foreach (var e in events)
        {
            if (offset == 0 || e["client_ts"] is not JValue { Type: JTokenType.Integer } recorded)
            {
                wire.Add(e);
                continue;
            }
            var corrected = (JObject)e.DeepClone();
            corrected["client_ts"] = (long)recorded + offset;
            wire.Add(corrected);
        }
        return wire;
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

    private void Acknowledge(long offset)
    {
        try
        {
            AtomicFile.WriteAllText(_ackPath, offset.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unrecorded acknowledgement: the batch may be sent twice after a restart, but nothing is lost.
            Report(LogLevel.Warning, "GameAnalytics: could not record sent events (" + e.Message + "); they may be sent again.");
        }
        Interlocked.Exchange(ref _acknowledged, offset);
    }

    private static long ReadAcknowledged(string path)
    {
        try
        {
            if (File.Exists(path) && long.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long offset))
                return offset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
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
