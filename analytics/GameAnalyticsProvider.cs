/*
 * Relays the manager's four event subjects to the GameAnalytics wrapper, one handler per subject.
 * The constructor subscribes, so events the manager publishes from its queue right after
 * initialisation already find a listener. Initialize then either starts the SDK through the
 * wrapper or, on refusal, sets the flag the handlers test and drops the subscriptions. The
 * handlers run synchronously inside the manager's publishing call and store no event for later.
 */
using Engine;
using R3;

namespace Quarvel.Analytics;

/// <summary>
/// Turns the manager's events into GameAnalytics events: game starts and ends become progression events
/// whose one progression string is the level name, custom events become design events. Subscribed from
/// construction; refused consent disables it for good.
/// </summary>
public sealed class GameAnalyticsProvider : IAnalyticsProvider
{
    private const string _nameTag = "QUARVEL ANALYTICS | [GameAnalyticsProvider]: ";

    private readonly IGameAnalyticsWrapper _gameAnalyticsWrapper;
    private readonly AnalyticsManager _analyticsManager;
    private IDisposable? _gameStartedSubscription;
    private IDisposable? _gameFinishedSubscription;
    private IDisposable? _customEventSubscription;
    private IDisposable? _customValueEventSubscription;
    /// <summary>
    /// Goes from false to true on a refusal and is never set back.
    /// </summary>
    private bool _isDisabled;
    private readonly bool _loggingEnabled;

    public GameAnalyticsProvider(AnalyticsManager analyticsManager, IGameAnalyticsWrapper gameAnalyticsWrapper, bool loggingEnabled)
    {
        _analyticsManager = analyticsManager;
        _gameAnalyticsWrapper = gameAnalyticsWrapper;
        _loggingEnabled = loggingEnabled;
        // Comes last: it reads the manager field, and the handlers need the wrapper as soon as an
        // event arrives.
        RegisterEvents();
    }

    /// <summary>
    /// QuarvelInitialize passes on either answer, PublisherInitialize only a refusal. Both publish
    /// the queue afterwards, so a refusal also keeps this manager's waiting events from the SDK.
    /// </summary>
    public void Initialize(bool consent, string? customUserId)
    {
        if (consent)
        {
            _gameAnalyticsWrapper.Instantiate(customUserId);
            if (_loggingEnabled) Log.Info(_nameTag + "GameAnalytics Initialized");
            return;
        }
        _isDisabled = true;
        UnregisterEvents();
    }

    private void RegisterEvents()
    {
        _gameStartedSubscription = _analyticsManager._onGameStartedEvent.Subscribe(OnGameStarted);
        _gameFinishedSubscription = _analyticsManager._onGameFinishedEvent.Subscribe(OnGameFinished);
        _customEventSubscription = _analyticsManager._onCustomEvent.Subscribe(OnCustomEvent);
        // The subject's tuple type selects the OnCustomEvent overload with a value; the
        // subscription above gets the one with the name alone.
        _customValueEventSubscription = _analyticsManager._onCustomValueEvent.Subscribe(OnCustomEvent);
    }

    private void UnregisterEvents()
    {
        _gameStartedSubscription?.Dispose();
        _gameFinishedSubscription?.Dispose();
        _customEventSubscription?.Dispose();
        _customValueEventSubscription?.Dispose();
    }

    private void OnGameStarted(string levelNumber)
    {
        if (_isDisabled) return;
        if (_loggingEnabled) Log.Info(_nameTag + "Sending event GameStarted");
        _gameAnalyticsWrapper.SendProgressEvent(GAProgression.Start, levelNumber, null);
    }

    private void OnGameFinished((string levelNumber, bool completed, float? score) parameters)
    {
        if (_isDisabled) return;
        if (_loggingEnabled) Log.Info(_nameTag + "Sending event GameFinished");
        var status = parameters.completed ? GAProgression.Complete : GAProgression.Fail;
        // A finish reported without a score stays null here, so it is sent with no score instead
        // of a zero.
        _gameAnalyticsWrapper.SendProgressEvent(status, parameters.levelNumber, ToScore(parameters.score));
    }

    private void OnCustomEvent(string? eventName)
    {
        if (_isDisabled) return;
        if (_loggingEnabled) Log.Info(_nameTag + "Sending event " + eventName);
        _gameAnalyticsWrapper.SendDesignEvent(eventName, null);
    }

    private void OnCustomEvent((string? eventName, float eventValue) parameters)
    {
        if (_isDisabled) return;
        if (_loggingEnabled) Log.Info(_nameTag + "Sending event " + parameters.eventName);
        _gameAnalyticsWrapper.SendDesignEvent(parameters.eventName, parameters.eventValue);
    }

    // Drops the fraction (toward zero). Scores beyond the integer range saturate and not-a-number sends none:
    // a wrapped or garbage score would be a wrong result reported as a real one.
    internal static int? ToScore(float? score)
    {
        if (score is not float value || float.IsNaN(value)) return null;
        // As a float int.MaxValue rounds up to 2147483648, which no int can hold, so equality must
        // saturate too; the next lower float, 2147483520, still fits the cast below. In range,
        // 12.9 gives 12 and -12.9 gives -12.
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
