/*
 * Stands in for the remote collector during tests. The constructor picks a port, starts the
 * listener and launches ServeAsync in the background, which takes one request at a time, records
 * it and answers with the next planned status. Tests read Requests from their own thread while the
 * loop adds to it, hence the concurrent queues. Dispose stops the listener, and that in turn ends
 * the loop.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Sdks.Tests;

/// <summary>An HTTP collector on 127.0.0.1 for the test: records every request and answers with planned status codes (200 once the plan is used up).</summary>
internal sealed class LocalCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _plannedStatuses = new();
    private readonly Task _loop;

    public LocalCollector()
    {
        Port = FreePort();
        Address = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(Address);
        // The listener must be running before the loop starts, because ServeAsync exits as soon as
        // IsListening is false.
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Address { get; }
    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>
    /// Each status answers one request, in order: after Plan(503, 500) the answers are 503, 500 and
    /// then 200.
    /// </summary>
    public void Plan(params int[] statuses)
    {
        foreach (var s in statuses) _plannedStatuses.Enqueue(s);
    }

    public sealed record Request(string Path, string? Authorization, string? ContentEncoding, byte[] RawBody, int AnsweredStatus)
    {
        /// <summary>
        /// Expects a gzip body; an uncompressed one makes the read throw.
        /// </summary>
        public string JsonBody()
        {
            using var gzip = new GZipStream(new MemoryStream(RawBody), CompressionMode.Decompress);
            using var reader = new StreamReader(gzip);
            return reader.ReadToEnd();
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener while a request is awaited raises one of these exceptions,
                // which is the loop's normal way out.
                return;
            }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body).ConfigureAwait(false);
            int status = _plannedStatuses.TryDequeue(out int planned) ? planned : 200;
            // The request is queued before the response is sent, so a client that has its answer
            // can rely on finding the request here.
            Requests.Enqueue(new Request(context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"],
                context.Request.Headers["Content-Encoding"], body.ToArray(), status));
            context.Response.StatusCode = status;
            context.Response.Close();
        }
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The probe has to be stopped before the HTTP
    /// listener can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Wait rethrows a failure of the loop as an AggregateException, which is swallowed so that
        // cleanup can finish; the wait ends after two seconds at most.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
