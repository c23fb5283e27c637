using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Json.Schema;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

/// <summary>
/// A collector of the collection API on 127.0.0.1 for the tests. /init checks its body (init.schema.json) and answers
/// "enabled" and its clock; /events checks every event against schemas written from the API's rules
/// (event.schema.json, whose per-category if/then/else JsonSchema.Net evaluates) and, like the real one, keeps the
/// valid events of a batch and answers 400 with the API's error shape when any is invalid. Planned faults
/// are used up one per request, before any of that: a status, a redirect (whose target answers a GET with
/// 200, as a web page would), a dropped connection, an answer cut short. It speaks just enough HTTP/1.1 over a
/// socket of its own, one request per connection, so a fault is exactly what the client meets.
/// </summary>
internal sealed class LocalCollector : IDisposable
{
    private static readonly JsonSchema EventSchema = LoadSchema("event.schema.json");
    private static readonly JsonSchema InitSchema = LoadSchema("init.schema.json");

    /// <summary>
    /// Port 0 lets the system pick a free port, so several collectors can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<Fault> _initFaults = new();
    private readonly ConcurrentQueue<Fault> _eventFaults = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalCollector()
    {
        // Must come before the port is read: until the listener is bound, its endpoint still shows
        // port 0. The loop starts last, once Port and Address are set, because a planned redirect
        // builds its target from Address.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Address = $"http://127.0.0.1:{Port}/";
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Address { get; }

    /// <summary>What /init answers as "enabled".</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Seconds the collector's clock runs ahead of this machine's.</summary>
    public long ClockAheadSeconds { get; set; }

    /// <summary>A fixed "server_ts" for /init to answer instead of its clock.</summary>
    public long? ServerTs { get; set; }

    /// <summary>Whether /init's answer says "enabled" at all.</summary>
    public bool AnswersEnabled { get; set; } = true;

    /// <summary>Every event of every /events request, in arrival order, as received (refused ones included).</summary>
    public IEnumerable<JObject> Received =>
        Requests.Where(r => r.IsEvents && r.RawBody.Length > 0).SelectMany(r => TryParse(Decompress(r.RawBody), out var body) && body is JArray events ? events.OfType<JObject>() : []);

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>Every event kept, in arrival order, copies included.</summary>
    public ConcurrentQueue<JObject> Kept { get; } = new();

    public abstract record Fault;
    public sealed record Status(int Code) : Fault;
    public sealed record Redirect(int Code) : Fault;
    public sealed record Drop : Fault;
    public sealed record Cut : Fault;

    /// <summary>Faults for the next requests to /events, one each.</summary>
    public void PlanEvents(params Fault[] faults)
    {
        foreach (var f in faults) _eventFaults.Enqueue(f);
    }

    /// <summary>Statuses for the next requests to /events, one each.</summary>
    public void PlanEvents(params int[] statuses)
    {
        foreach (var s in statuses) _eventFaults.Enqueue(new Status(s));
    }

    /// <summary>Faults for the next requests to /init, one each.</summary>
    public void PlanInit(params Fault[] faults)
    {
        foreach (var f in faults) _initFaults.Enqueue(f);
    }

    /// <summary>
    /// RawBody holds the bytes as received, still compressed, so a test can recompute the signature
    /// over them. AnsweredStatus is 0 when the connection was dropped or the answer cut short, and
    /// a header the client did not send is null.
    /// </summary>
    public sealed record Request(string Method, string Path, string? Authorization, string? ContentEncoding, byte[] RawBody, int AnsweredStatus, string Answer)
    {
        public string JsonBody()
        {
            using var gzip = new GZipStream(new MemoryStream(RawBody), CompressionMode.Decompress);
            using var reader = new StreamReader(gzip);
            return reader.ReadToEnd();
        }

        public bool IsEvents => Method == "POST" && Path.EndsWith("/events", StringComparison.Ordinal);
    }

    /// <summary>
    /// Each connection is finished before the next is accepted, so requests are recorded in the
    /// order they are served and a second client waits in the listener's backlog.
    /// </summary>
    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The way out on Dispose: cancelling the token or stopping the listener makes the
                // pending accept throw.
                return;
            }
            using (socket)
            {
                try
                {
                    // The stream does not own the socket, so the connection closes at the end of
                    // the using block, after AnswerAsync has had its chance to set LingerState.
                    await AnswerAsync(new NetworkStream(socket, ownsSocket: false), socket).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or SocketException or FormatException)
                {
                    // The client went away or spoke nonsense; nothing to answer.
                }
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream, Socket socket)
    {
        var (method, path, headers, raw) = await ReadRequestAsync(stream).ConfigureAwait(false);
        // A path that does not end in /init draws on the event faults, even one that would
        // otherwise get a 404.
        var faults = path.EndsWith("/init", StringComparison.Ordinal) ? _initFaults : _eventFaults;
        // The method is tested first, so a GET that follows a redirect takes no fault from the
        // queue and goes on to the page answer below.
        if (method == "POST" && faults.TryDequeue(out var fault))
        {
            switch (fault)
            {
                case Drop:
                    Record(method, path, headers, raw, 0, "");
                    // Lingering for zero seconds turns the close into a connection reset, so the
                    // client meets an error and not an orderly end without an answer.
                    socket.LingerState = new LingerOption(true, 0);
                    return;
                case Cut:
                    Record(method, path, headers, raw, 0, "");
                    // Promises 100 bytes of body but sends 11, so the client sees a success status
                    // whose body cannot be read to its end.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"enabled\":")).ConfigureAwait(false);
                    socket.LingerState = new LingerOption(true, 0);
                    return;
                case Redirect r:
                    Record(method, path, headers, raw, r.Code, "");
                    await SendAsync(stream, r.Code, "", "Location: " + Address + "moved\r\n").ConfigureAwait(false);
                    return;
                case Status st:
                    Record(method, path, headers, raw, st.Code, "");
                    await SendAsync(stream, st.Code, "").ConfigureAwait(false);
                    return;
            }
        }
        // Only a POST body is unzipped and judged. Events also stores the valid events as it goes,
        // so by the time the answer is sent Kept is up to date.
        var (status, answer) = method != "POST" ? (200, "<html>a page</html>")
            : path.EndsWith("/init", StringComparison.Ordinal) ? Init(Decompress(raw))
            : path.EndsWith("/events", StringComparison.Ordinal) ? Events(Decompress(raw))
            : (404, "");
        // Recorded before sending: a test that wakes up on the client's reaction would otherwise
        // race with this entry.
        Record(method, path, headers, raw, status, answer);
        await SendAsync(stream, status, answer).ConfigureAwait(false);
    }

    private static async Task<(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)> ReadRequestAsync(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, so no part of the body is swallowed with the
        // head and the exact read below starts at its first byte.
        while (!EndsWithBlankLine(head))
        {
            // Zero bytes read means the client closed its side; ServeAsync catches this exception
            // and moves on to the next connection.
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0) throw new IOException("the request ended early");
            head.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without Content-Length the body counts as empty. A length that is not a number throws
        // FormatException, which ServeAsync also catches.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body).ConfigureAwait(false);
        // The made-up host only serves to parse the target as a Uri, whose AbsolutePath drops a
        // query: "/init?x=1" becomes "/init".
        return (start[0], new Uri("http://collector" + start[1]).AbsolutePath, headers, body);
    }

    private static bool EndsWithBlankLine(MemoryStream head)
    {
        if (head.Length < 4) return false;
        // GetBuffer avoids a copy for every byte read, but the array can be longer than what was
        // written, so the indexes count back from Length.
        var b = head.GetBuffer();
        long n = head.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    private (int, string) Init(string body)
    {
        if (!TryParse(body, out var request) || request is not JObject || Validate(InitSchema, request).Count > 0) return (400, "");
        var answer = new JObject
        {
            ["server_ts"] = ServerTs ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds() + ClockAheadSeconds,
            ["flags"] = new JArray(),
        };
        if (AnswersEnabled) answer["enabled"] = Enabled;
        return (200, answer.ToString(Formatting.None));
    }

    /// <summary>
    /// Events are judged one by one, so a batch of two with one invalid adds one to Kept and still
    /// gets a 400 that lists the other. A client that resends the valid one makes a second copy in
    /// Kept. A body that is no JSON array gets a 400 without details.
    /// </summary>
    private (int, string) Events(string body)
    {
        if (!TryParse(body, out var parsed) || parsed is not JArray events) return (400, "");
        var refused = new JArray();
        foreach (var e in events)
        {
            var errors = ErrorsOf(e);
            if (errors.Count == 0) Kept.Enqueue((JObject)e);
            else refused.Add(new JObject { ["event"] = e, ["errors"] = errors });
        }
        return refused.Count == 0 ? (200, "") : (400, refused.ToString(Formatting.None));
    }

    /// <summary>The API's error entries for one event, as "error_type" and "path": none when it is valid.</summary>
    public static JArray ErrorsOf(JToken e)
    {
        var errors = new JArray();
        foreach (var (type, path) in Validate(EventSchema, e))
            errors.Add(new JObject { ["error_type"] = type, ["path"] = path });
        return errors;
    }

    private static List<(string Type, string Path)> Validate(JsonSchema schema, JToken value)
    {
        using var document = System.Text.Json.JsonDocument.Parse(value.ToString(Formatting.None));
        var results = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var found = new List<(string, string)>();
        Collect(results, found);
        return found.Distinct().ToList();
    }

    // Only the branches that make the event invalid: an "if" that does not match, or what a passing "not" holds, is no failure.
    private static void Collect(EvaluationResults node, List<(string, string)> found)
    {
        if (node.IsValid) return;
        string location = node.InstanceLocation.ToString();
        foreach (var (keyword, message) in node.Errors ?? new Dictionary<string, string>())
        {
            if (keyword == "required")
                foreach (Match name in Regex.Matches(message, "\"([^\"]+)\""))
                    found.Add(("property_required", location + "/" + name.Groups[1].Value));
            else
                found.Add((ErrorType(keyword, node.EvaluationPath.ToString()), location.Length == 0 ? "/" : location));
        }
        foreach (var child in node.Details ?? [])
        {
            // A subschema under "if" or "not" failing is what makes its keyword hold; the keyword reports itself.
            string path = child.EvaluationPath.ToString();
            if (path.EndsWith("/if", StringComparison.Ordinal) || path.EndsWith("/not", StringComparison.Ordinal)) continue;
            Collect(child, found);
        }
    }

    // The API's names for what is wrong.
    private static string ErrorType(string keyword, string evaluationPath) => evaluationPath.EndsWith("/additionalProperties", StringComparison.Ordinal) ? "no_additional_properties_allowed" : keyword switch
    {
        "pattern" => "pattern_mismatch",
        "enum" or "const" => "not_in_enumeration",
        "minimum" or "maximum" => "not_in_range",
        "maxLength" => "string_too_long",
        "minLength" => "string_too_short",
        "type" => "wrong_type",
        "not" => "not_allowed",
        _ => keyword,
    };

    /// <summary>
    /// The value is null only when this returns false, which is what lets Init pass it on without a
    /// null check.
    /// </summary>
    private static bool TryParse(string body, out JToken? value)
    {
        try
        {
            value = JToken.Parse(body);
            return true;
        }
        catch (JsonException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// A body that is not gzip raises InvalidDataException, which has to end here because the
    /// filter in ServeAsync does not cover it.
    /// </summary>
    private static string Decompress(byte[] raw)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var reader = new StreamReader(gzip);
            return reader.ReadToEnd();
        }
        catch (InvalidDataException)
        {
            return "";
        }
    }

    /// <summary>
    /// The header names are found in any casing, since the dictionary from ReadRequestAsync ignores
    /// case.
    /// </summary>
    private void Record(string method, string path, Dictionary<string, string> headers, byte[] raw, int status, string answer) =>
        Requests.Enqueue(new Request(method, path, headers.GetValueOrDefault("Authorization"), headers.GetValueOrDefault("Content-Encoding"), raw, status, answer));

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters. Text in extraHeaders must bring its own
    /// line end, because the blank line that closes the head follows directly. "Connection: close"
    /// tells the client not to reuse a connection that serves one request only.
    /// </summary>
    private static async Task SendAsync(NetworkStream stream, int status, string body, string extraHeaders = "")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        string head = $"HTTP/1.1 {status} {ReasonPhrase(status)}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>
    /// Codes not listed, such as 500 or 503, get a placeholder phrase; the number is what counts
    /// for a client.
    /// </summary>
    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        307 => "Temporary Redirect",
        400 => "Bad Request",
        404 => "Not Found",
        _ => "Status",
    };

    // Each schema builds into its own registry, so the two never meet another test's.
    private static JsonSchema LoadSchema(string name) =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Collector", name)),
            new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///collector/" + name));

    public void Dispose()
    {
        // Cancelling and stopping come first to release the pending accept; the token source is
        // disposed only after waiting up to two seconds for the loop that uses it. A failure of
        // the loop is not rethrown here.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
