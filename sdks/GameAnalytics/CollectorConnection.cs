using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace GameAnalyticsSdk;

/// <summary>
/// Signed, gzipped POSTs to the collection API. Redirects are never followed: the client would turn the POST
/// into a GET, whose 2xx would acknowledge a body that never arrived, so a 3xx is a failure like any other.
/// Safe to use from one background task at a time.
/// </summary>
internal sealed class CollectorConnection : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly HttpClient _client;
    private readonly byte[] _secretKey;

    public CollectorConnection(Uri initEndpoint, Uri eventsEndpoint, string secretKey)
    {
        InitEndpoint = initEndpoint;
        EventsEndpoint = eventsEndpoint;
        _secretKey = Utf8NoBom.GetBytes(secretKey);
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri InitEndpoint { get; }

    public Uri EventsEndpoint { get; }

    /// <summary>
    /// Posts <paramref name="json"/> and reads the whole answer. A connection that fails or is cut, and a
    /// timeout, are answers too (status 0 with the reason); only the caller's cancellation throws.
    /// </summary>
    public async Task<CollectorReply> PostAsync(Uri endpoint, string json, CancellationToken token)
    {
        byte[] body = Gzip(Utf8NoBom.GetBytes(json));
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content.Headers.ContentEncoding.Add("gzip");
        request.Headers.TryAddWithoutValidation("Authorization", RequestSigner.Sign(body, _secretKey));
        try
        {
            // Awaited as a plain task: an awaiter of the response type in this method's state machine would load the
            // HTTP library whenever the type directory reads this assembly's types, in every game, sending or not.
            var sending = _client.SendAsync(request, token);
            await ((Task)sending).ConfigureAwait(false);
            using var response = sending.Result;
            string text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            return new CollectorReply((int)response.StatusCode, text, StatusProblem(response.StatusCode));
        }
        catch (HttpRequestException e)
        {
            return new CollectorReply(0, "", "the connection failed (" + e.HttpRequestError + ")");
        }
        catch (IOException e)
        {
            return new CollectorReply(0, "", "the connection was cut (" + e.Message + ")");
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return new CollectorReply(0, "", "timed out");
        }
    }

    private static string? StatusProblem(HttpStatusCode status)
    {
        int code = (int)status;
        if (code is >= 200 and < 300) return null;
        if (code is >= 300 and < 400) return "HTTP " + code + ", a redirect, which is not followed";
        return "HTTP " + code;
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>The collector's answer: its status (0 when none came), its body, and what went wrong (none for a 2xx).</summary>
internal readonly record struct CollectorReply(int Status, string Body, string? Problem)
{
    public bool Accepted => Problem is null;
}
