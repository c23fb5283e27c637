using System.Text;
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

public sealed class EventUploaderTests : IDisposable
{
    private const string SecretKey = "test-secret-0123456789";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-sdk-up-" + Guid.NewGuid().ToString("N"));
    private readonly LocalCollector _collector = new();
    private readonly JsonLinesLog _log;

    public EventUploaderTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new JsonLinesLog(Path.Combine(_folder, "events.jsonl"));
    }

    private string AckPath => Path.Combine(_folder, "events.ack");

    public void Dispose()
    {
        _collector.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private EventUploader StartUploader(int batchSize = 50) =>
        new(_log, AckPath, CollectorAddress.EventsEndpoint(_collector.Address, "game-key", out _)!, SecretKey, batchSize, 0.05f, 0.2f);

    private static void WaitFor(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(15)), "timed out waiting for " + what);
    }

    private List<int> AcceptedEventNumbers()
    {
        var numbers = new List<int>();
        foreach (var request in _collector.Requests)
            if (request.AnsweredStatus == 200)
                foreach (var e in JArray.Parse(request.JsonBody())) numbers.Add((int)e["n"]!);
        return numbers;
    }

    [Fact]
    public void BatchesArriveSignedGzippedAtTheEventsEndpointAndAreAcknowledged()
    {
        for (int i = 1; i <= 5; i++) _log.Append("{\"n\":" + i + "}");
        using var uploader = StartUploader(batchSize: 2);
        uploader.Notify();
        long length = new FileInfo(_log.Path).Length;
        WaitFor(() => uploader.AcknowledgedOffset == length, "all events acknowledged");

        var requests = _collector.Requests.ToArray();
        Assert.Equal(3, requests.Length);
        foreach (var request in requests)
        {
            Assert.Equal("/v2/game-key/events", request.Path);
            Assert.Equal("gzip", request.ContentEncoding);
            Assert.Equal(RequestSigner.Sign(request.RawBody, Encoding.UTF8.GetBytes(SecretKey)), request.Authorization);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, AcceptedEventNumbers());
        Assert.Equal(length.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(AckPath));
    }

    [Fact]
    public void ARefusedBatchIsRetriedWithBackOffAndNothingIsLostOrSentTwice()
    {
        _collector.Plan(503, 401, 500);
        _log.Append("{\"n\":1}");
        _log.Append("{\"n\":2}");
        using var uploader = StartUploader();
        uploader.Notify();
        WaitFor(() => AcceptedEventNumbers().Count == 2, "the batch accepted after three refusals");
        _log.Append("{\"n\":3}");
        uploader.Notify();
        WaitFor(() => uploader.AcknowledgedOffset == new FileInfo(_log.Path).Length, "the later event acknowledged");

        Assert.Equal(new[] { 503, 401, 500, 200, 200 }, _collector.Requests.Select(r => r.AnsweredStatus));
        Assert.Equal(new[] { 1, 2, 3 }, AcceptedEventNumbers());
        var reports = new List<string>();
        while (uploader.TryTakeReport(out var report)) reports.Add(report.Message);
        Assert.Contains(reports, m => m.Contains("HTTP 503", StringComparison.Ordinal) && m.Contains("retrying", StringComparison.Ordinal));
        Assert.DoesNotContain(reports, m => m.Contains(SecretKey, StringComparison.Ordinal));
    }

    [Fact]
    public void UnsentEventsSurviveAStopAndGoOutAfterTheNextStart()
    {
        _log.Append("{\"n\":1}");
        using (var first = StartUploader())
        {
            first.Notify();
            WaitFor(() => first.AcknowledgedOffset > 0, "the first event acknowledged");
        }
        _collector.Plan(503, 503, 503, 503, 503, 503, 503, 503);
        _log.Append("{\"n\":2}");
        using (var second = StartUploader())
        {
            second.Notify();
            WaitFor(() => _collector.Requests.Count >= 3, "refused attempts");
        }
        _log.Append("{\"n\":3}");
        using var third = StartUploader();
        third.Notify();
        WaitFor(() => third.AcknowledgedOffset == new FileInfo(_log.Path).Length, "everything acknowledged after the restart");

        Assert.Equal(new[] { 1, 2, 3 }, AcceptedEventNumbers());
    }

    [Fact]
    public void DamagedLinesAreSkippedAndAcknowledgedSoTheyCannotBlockTheQueue()
    {
        _log.Append("{\"n\":1}");
        File.AppendAllText(_log.Path, "{\"n\":2,\"to");
        _log.Append("{\"n\":3}");
        using var uploader = StartUploader();
        uploader.Notify();
        WaitFor(() => uploader.AcknowledgedOffset == new FileInfo(_log.Path).Length, "all acknowledged");

        Assert.Equal(new[] { 1, 3 }, AcceptedEventNumbers());
        Assert.True(uploader.TryTakeReport(out var report));
        Assert.Contains("damaged", report.Message, StringComparison.Ordinal);
    }
}
