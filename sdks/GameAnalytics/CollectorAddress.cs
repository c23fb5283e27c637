namespace GameAnalyticsSdk;

/// <summary>Checks a configured collector address and builds the collection API's endpoints from it.</summary>
public static class CollectorAddress
{
    /// <summary>
    /// The events endpoint ("{address}/v2/{gameKey}/events") for an absolute https address, or an http address
    /// on this machine; otherwise none, with the reason. Events are personal data: they never travel in the clear.
    /// </summary>
    public static Uri? EventsEndpoint(string address, string gameKey, out string? problem) => Endpoint(address, gameKey, "events", out problem);

    /// <summary>The session's start endpoint ("{address}/v2/{gameKey}/init"), under the same rules as <see cref="EventsEndpoint"/>.</summary>
    public static Uri? InitEndpoint(string address, string gameKey, out string? problem) => Endpoint(address, gameKey, "init", out problem);

    private static Uri? Endpoint(string address, string gameKey, string route, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var root))
        {
            problem = "the collector address is not an absolute address";
            return null;
        }
        bool secure = root.Scheme == Uri.UriSchemeHttps;
        bool local = root.Scheme == Uri.UriSchemeHttp && root.IsLoopback;
        if (!secure && !local)
        {
            problem = "the collector address must use https (plain http only to this machine)";
            return null;
        }
        if (!string.IsNullOrEmpty(root.Query) || !string.IsNullOrEmpty(root.Fragment))
        {
            problem = "the collector address must not have a query or fragment";
            return null;
        }
        string basePath = root.AbsolutePath.TrimEnd('/');
        var builder = new UriBuilder(root) { Path = basePath + "/v2/" + Uri.EscapeDataString(gameKey) + "/" + route };
        return builder.Uri;
    }
}
