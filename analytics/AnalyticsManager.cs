using Engine;
using R3;

namespace Quarvel.Analytics;

/// <summary>
/// The analytics package's entry point. Events are published on four subjects that providers subscribe to;
/// until the manager is initialised they wait in one queue shared by every manager of the process and are
/// published, oldest first, by the next initialisation. Subject deliveries are synchronous. Main thread only.
/// </summary>
public sealed partial class AnalyticsManager
{
    private const string _noGameLevel = "game";
    private const string QueueMessage = "QUARVEL ANALYTICS: Providers not initialized. Queuing event ";

    // Process-wide: events reported before any initialisation outlive the scene load that reported them.
    private static readonly Queue<QueuedEventWrapper> _queuedEvents = new();

    internal readonly Subject<string> _onGameStartedEvent;
    internal readonly Subject<(string levelNumber, bool completed, float? score)> _onGameFinishedEvent;
    internal readonly Subject<(string? eventName, float eventValue)> _onCustomValueEvent;
    internal readonly Subject<string?> _onCustomEvent;
    private readonly List<IAnalyticsProvider> _analyticsProviders;
    private readonly bool _loggingEnabled;
    private bool _providersInitialized;

    /// <summary>
    /// Creates the manager and, when the settings hold a game key and a secret key for the running platform,
    /// its GameAnalytics provider (subscribed at once). Without keys the manager has no providers.
    /// </summary>
    public AnalyticsManager(AnalyticsSettings analyticsSettings, IGameAnalyticsWrapper gameAnalyticsWrapper)
    {
        _onGameStartedEvent = new Subject<string>();
        _onGameFinishedEvent = new Subject<(string, bool, float?)>();
        _onCustomValueEvent = new Subject<(string?, float)>();
        _onCustomEvent = new Subject<string?>();
        _loggingEnabled = analyticsSettings.LoggingEnabled;
        _analyticsProviders = new List<IAnalyticsProvider>();

        var platform = Platform.Identifier;
        string gameKey = analyticsSettings.GetGameKey(platform);
        string secretKey = analyticsSettings.GetSecretKey(platform);
        if (string.IsNullOrEmpty(gameKey) || string.IsNullOrEmpty(secretKey)) return;
        _analyticsProviders.Add(new GameAnalyticsProvider(this, gameAnalyticsWrapper, _loggingEnabled));
    }

    /// <summary>Events reported before any initialisation and not yet published (process-wide).</summary>
    internal static int QueuedEventCount => _queuedEvents.Count;

    internal IReadOnlyList<IAnalyticsProvider> Providers => _analyticsProviders;

    /// <summary>Initialises every provider with consent and the user id, then publishes the queued events in order.</summary>
    public void QuarvelInitialize(bool consent, string? customUserId)
    {
        foreach (var provider in _analyticsProviders) provider.Initialize(consent, customUserId);
        _providersInitialized = true;
        if (_loggingEnabled) Log.Info("QUARVEL ANALYTICS: Tracking pending events: " + _queuedEvents.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Flush();
    }

    /// <summary>Marks the manager initialised and publishes the queued events; providers are told only of a refusal.</summary>
    public void PublisherInitialize(bool consent)
    {
        if (!consent)
            foreach (var provider in _analyticsProviders) provider.Initialize(false, null);
        _providersInitialized = true;
        Flush();
    }

    public void OnGameStarted(string? levelNumber) =>
        Report(new QueuedEventWrapper(() => _onGameStartedEvent.OnNext(levelNumber ?? _noGameLevel)), "GameStarted");

    public void OnGameCompleted(string? levelNumber) => Finished(levelNumber, true, null);

    public void OnGameCompleted(float score, string? levelNumber) => Finished(levelNumber, true, score);

    public void OnGameFailed(string? levelNumber) => Finished(levelNumber, false, null);

    public void OnGameFailed(float score, string? levelNumber) => Finished(levelNumber, false, score);

    public void OnCustomEvent(string? eventName) =>
        Report(new QueuedEventWrapper(() => _onCustomEvent.OnNext(eventName)), eventName);

    public void OnCustomEvent(string? eventName, float eventValue) =>
        Report(new QueuedEventWrapper(() => _onCustomValueEvent.OnNext((eventName, eventValue))), eventName);

    private void Finished(string? levelNumber, bool completed, float? score) =>
        Report(new QueuedEventWrapper(() => _onGameFinishedEvent.OnNext((levelNumber ?? _noGameLevel, completed, score))), "GameFinished");

    private void Report(QueuedEventWrapper wrapper, string? queuedName)
    {
        if (_providersInitialized)
        {
            wrapper.Send();
            return;
        }
        _queuedEvents.Enqueue(wrapper);
        if (_loggingEnabled) Log.Info(QueueMessage + queuedName);
    }

    private static void Flush()
    {
        while (_queuedEvents.Count > 0) _queuedEvents.Dequeue().Send();
    }
}
