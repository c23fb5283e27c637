using Engine.Data;

namespace GameAnalyticsSdk;

/// <summary>
/// The GameAnalytics SDK's own configuration, a data asset at resources "GameAnalytics/Settings". The
/// secret key signs uploads; it lives in this asset only and is never logged or written elsewhere.
/// With no collector address (the default) events stay in the local event log and nothing leaves the machine.
/// </summary>
public sealed class GameAnalyticsSettings : DataAsset
{
    /// <summary>The resource path the SDK loads when its component has no settings of its own.</summary>
    public const string ResourcePath = "GameAnalytics/Settings";

    /// <summary>The service's game key; part of the upload address.</summary>
    public string gameKey = "";

    /// <summary>The service's secret key; signs every upload (HMAC-SHA256 of the body).</summary>
    public string secretKey = "";

    /// <summary>The build reported with every event; the application's version when empty.</summary>
    public string build = "";

    /// <summary>
    /// Where batches are sent, such as "https://collector.example/"; none keeps everything local.
    /// Must be https, except for a collector on this machine (loopback), which may use plain http.
    /// </summary>
    public string? collectorAddress;

    /// <summary>Most events sent in one request.</summary>
    public int batchSize = 50;

    /// <summary>Wait after the first failed upload; doubled after each further failure.</summary>
    public float retryInitialSeconds = 1f;

    /// <summary>The longest wait between upload attempts.</summary>
    public float retryMaxSeconds = 300f;

    /// <summary>Seconds the game may stay suspended (minimised, out of focus) before its session ends; the next activity opens a new one.</summary>
    public float sessionTimeoutSeconds = 20f;

    /// <summary>Most events the local store keeps; when full, the oldest are dropped first (those already sent before any other).</summary>
    public int maxStoredEvents = 50_000;

    /// <summary>Most bytes the local store takes on disk, under the same rule as <see cref="maxStoredEvents"/>.</summary>
    public long maxStoredBytes = 5_000_000;

    protected override void OnLoaded()
    {
        if (batchSize < 1) throw new InvalidDataException("GameAnalytics settings: batchSize must be at least 1.");
        if (!(retryInitialSeconds > 0f) || !(retryMaxSeconds >= retryInitialSeconds))
            throw new InvalidDataException("GameAnalytics settings: retryInitialSeconds must be positive and no more than retryMaxSeconds.");
        if (!(sessionTimeoutSeconds > 0f)) throw new InvalidDataException("GameAnalytics settings: sessionTimeoutSeconds must be positive.");
        if (maxStoredEvents < 1 || maxStoredBytes < 1024)
            throw new InvalidDataException("GameAnalytics settings: maxStoredEvents must be at least 1 and maxStoredBytes at least 1024.");
    }
}
