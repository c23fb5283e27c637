using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// Sends the event log to the collector in signed batches on a background task. The log is the queue:
/// an acknowledgement file holds the byte offset up to which the collector has accepted events, so
/// unsent events survive restarts and a refused or failed batch is sent again after a back-off.
/// Reports for the log are queued and handed to the main thread through <see cref="TryTakeReport"/>.
/// </summary>
internal sealed class EventUploader : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly JsonLinesLog _log;
    private readonly string _ackPath;
    private readonly Uri _endpoint;
    private readonly byte[] _secretKey;
    private readonly int _batchSize;
    private readonly TimeSpan _retryInitial;
    private readonly TimeSpan _retryMax;
    private readonly HttpClient _client;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<LogEntry> _reports = new();
    private readonly Task _loop;
    private long _acknowledged;
    private bool _disposed;

    public EventUploader(JsonLinesLog log, string ackPath, Uri endpoint, string secretKey, int batchSize, float retryInitialSeconds, float retryMaxSeconds)
    {
        _log = log;
        _ackPath = ackPath;
        _endpoint = endpoint;
        _secretKey = Utf8NoBom.GetBytes(secretKey);
        _batchSize = Math.Max(1, batchSize);
        _retryInitial = TimeSpan.FromSeconds(retryInitialSeconds);
        _retryMax = TimeSpan.FromSeconds(Math.Max(retryInitialSeconds, retryMaxSeconds));
        _client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        _acknowledged = ReadAcknowledged(ackPath);
        _loop = Task.Run(RunAsync);
    }

    /// <summary>The byte offset in the log up to which the collector has accepted every event.</summary>
    public long AcknowledgedOffset => Interlocked.Read(ref _acknowledged);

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
        try
        {
            while (!token.IsCancellationRequested)
            {
                long from = AcknowledgedOffset;
                if (File.Exists(_log.Path) && new FileInfo(_log.Path).Length < from)
                {
                    // The log was replaced: what it holds now has never been sent.
                    from = 0;
                    Acknowledge(0);
                }
                var lines = _log.Read(from, _batchSize, out long end);
                if (lines.Count == 0)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                var events = ValidEvents(lines);
                string? failure = events.Count == 0 ? null : await SendAsync(events, token).ConfigureAwait(false);
                if (failure is null)
                {
                    Acknowledge(end);
                    if (failures > 0) Report(LogLevel.Info, "GameAnalytics: the collector accepts events again.");
                    failures = 0;
                    continue;
                }
                failures++;
                var wait = Backoff(failures);
                Report(LogLevel.Warning, $"GameAnalytics: sending {events.Count} events failed ({failure}); retrying in {wait.TotalSeconds:0.###} s. The events stay in the local log.");
                await Task.Delay(wait, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    private List<string> ValidEvents(List<string> lines)
    {
        var events = new List<string>(lines.Count);
        foreach (var line in lines)
        {
            try
            {
                if (JToken.Parse(line) is JObject) { events.Add(line); continue; }
            }
            catch (Newtonsoft.Json.JsonException)
            {
            }
            Report(LogLevel.Warning, "GameAnalytics: skipped a damaged line in the local event log.");
        }
        return events;
    }

    /// <summary>Sends one batch; none when the collector accepted it, otherwise what went wrong.</summary>
    private async Task<string?> SendAsync(List<string> events, CancellationToken token)
    {
        byte[] body = Gzip(Utf8NoBom.GetBytes("[" + string.Join(',', events) + "]"));
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content.Headers.ContentEncoding.Add("gzip");
        request.Headers.TryAddWithoutValidation("Authorization", RequestSigner.Sign(body, _secretKey));
        try
        {
            using var response = await _client.SendAsync(request, token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : "HTTP " + (int)response.StatusCode;
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError.ToString();
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return "timed out";
        }
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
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
            AtomicFile.WriteAllText(_ackPath, offset.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Interlocked.Exchange(ref _acknowledged, offset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unrecorded acknowledgement: the batch may be sent twice, but nothing is lost.
            Interlocked.Exchange(ref _acknowledged, offset);
            Report(LogLevel.Warning, "GameAnalytics: could not record sent events (" + e.Message + "); they may be sent again.");
        }
    }

    private static long ReadAcknowledged(string path)
    {
        try
        {
            if (File.Exists(path) && long.TryParse(File.ReadAllText(path).Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long offset))
                return offset;
        }
        catch (IOException)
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
        bool ended;
        try
        {
            ended = _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            ended = true;
        }
        // A loop that is still winding down keeps its resources; the collector treats a cut request as unsent.
        if (!ended) return;
        _client.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
