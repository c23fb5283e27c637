/*
 * Checks which SDK calls AnalyticsManager makes, in what order, and what it logs, through a
 * wrapper that records calls as strings. Events reported before initialisation wait in a queue
 * shared by the whole process, and initialising a manager empties it. A typical test reports
 * events, initialises, then compares the recorded calls with an exact list, so order and absence
 * are checked too. The engine fixture must exist first, since it drains that queue and supplies
 * the log.
 */
using Quarvel.Analytics;

namespace Analytics.Tests;

/// <summary>
/// Shares a collection with the other classes that touch process-wide state: xUnit runs the tests
/// of one collection one after another, and in parallel they would change each other's queue
/// counts.
/// </summary>
[Collection("Process-wide state")]
public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// The trailing space is part of the match: an event without a name logs exactly this text.
    /// </summary>
    private const string Queued = "QUARVEL ANALYTICS: Providers not initialized. Queuing event ";
    private const string Provider = "QUARVEL ANALYTICS | [GameAnalyticsProvider]: ";

    private readonly AnalyticsFixture _fixture = new();
    private readonly RecordingWrapper _wrapper = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EventsBeforeInitialisationAreQueuedThenDeliveredInOrderAfterTheProvidersStart(bool logging)
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: logging), _wrapper);
        manager.OnGameStarted("level_0001");
        manager.OnGameCompleted("level_0001");
        Assert.Empty(_wrapper.Calls);
        // The count is static and covers events from all managers, so it is 2 here because the
        // fixture drained the queue first.
        Assert.Equal(2, AnalyticsManager.QueuedEventCount);

        // Starts the SDK, then flushes the queue within this call; the asserts below run without
        // stepping the engine.
        manager.QuarvelInitialize(true, "user-id");

        Assert.Equal(new[] { "Instantiate user-id", "Progress Start level_0001 <none>", "Progress Complete level_0001 <none>" }, _wrapper.Calls);
        Assert.Equal(0, AnalyticsManager.QueuedEventCount);
        // The pending count is logged after the provider has started and before the first event is
        // sent. With logging off the whole log must stay empty, the queuing lines included.
        var expectedLog = logging
            ? new[]
            {
                Queued + "GameStarted",
                Queued + "GameFinished",
                Provider + "GameAnalytics Initialized",
                "QUARVEL ANALYTICS: Tracking pending events: 2",
                Provider + "Sending event GameStarted",
                Provider + "Sending event GameFinished",
            }
            : Array.Empty<string>();
        Assert.Equal(expectedLog, _fixture.Log);
    }

    [Fact]
    public void AfterInitialisationEveryOverloadIsDeliveredBeforeTheCallReturns()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        manager.QuarvelInitialize(true, "u");
        _wrapper.Calls.Clear();

        manager.OnGameStarted("a");
        Assert.Equal("Progress Start a <none>", Assert.Single(_wrapper.Calls));
        // Scores lose their fraction toward zero, 7.9 to 7 and -3.5 to -3, whereas a custom
        // event's value keeps it, as 2.5 does below.
        manager.OnGameCompleted(7.9f, "b");
        manager.OnGameFailed("c");
        manager.OnGameFailed(-3.5f, "d");
        manager.OnCustomEvent("shop");
        manager.OnCustomEvent("coins", 2.5f);

        Assert.Equal(new[]
        {
            "Progress Start a <none>",
            "Progress Complete b 7",
            "Progress Fail c <none>",
            "Progress Fail d -3",
            "Design shop <none>",
            "Design coins 2.5",
        }, _wrapper.Calls);
        Assert.Equal(0, AnalyticsManager.QueuedEventCount);
    }

    [Theory]
    [InlineData(null, "game")]
    [InlineData("", "")]
    [InlineData("level_0003", "level_0003")]
    public void AMissingLevelNameIsPublishedAsGameAndAnEmptyOneUnchanged(string? levelNumber, string published)
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        // Null alone is replaced by "game"; an empty name passes through, leaving two spaces in a
        // row in the recorded call.
        manager.OnGameStarted(levelNumber);
        manager.OnGameFailed(levelNumber);
        manager.QuarvelInitialize(true, "u");

        Assert.Equal(new[] { "Instantiate u", $"Progress Start {published} <none>", $"Progress Fail {published} <none>" }, _wrapper.Calls);
    }

    [Fact]
    public void ACustomEventWithoutANameIsQueuedWithThePrefixAloneAndPublishedWithoutAName()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(), _wrapper);
        manager.OnCustomEvent(null);
        manager.OnCustomEvent("coins", 1f);
        Assert.Equal(new[] { Queued, Queued + "coins" }, _fixture.Log);

        manager.QuarvelInitialize(true, "u");
        Assert.Equal(new[] { "Instantiate u", "Design <null> <none>", "Design coins 1" }, _wrapper.Calls);
        // Matches a whole log entry, so a missing name adds nothing after the space although the
        // wrapper receives null.
        Assert.Contains(Provider + "Sending event ", _fixture.Log);
    }

    [Fact]
    public void WithoutKeysThereIsNoProviderAndInitialisingEmptiesTheQueue()
    {
        // Both keys are "ignore" here, which leaves the manager without a provider; its events are
        // still queued and counted, then dropped by the flush.
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(keys: false), _wrapper);
        manager.OnGameStarted("level_0001");
        manager.OnCustomEvent("x");
        manager.QuarvelInitialize(true, "u");

        Assert.Empty(manager.Providers);
        Assert.Empty(_wrapper.Calls);
        Assert.Equal(0, AnalyticsManager.QueuedEventCount);
        Assert.Contains("QUARVEL ANALYTICS: Tracking pending events: 2", _fixture.Log);
    }

    [Fact]
    public void PublisherInitializeWithConsentFlushesWithoutStartingTheProvider()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(), _wrapper);
        manager.OnGameStarted("level_0001");
        // Consent flushes the queue through the provider with no Instantiate call and, although
        // logging is on, no pending count in the log.
        manager.PublisherInitialize(true);

        Assert.Equal(new[] { "Progress Start level_0001 <none>" }, _wrapper.Calls);
        Assert.DoesNotContain(_fixture.Log, m => m.StartsWith("QUARVEL ANALYTICS: Tracking pending events", StringComparison.Ordinal));
        manager.OnGameFailed("level_0001");
        Assert.Equal("Progress Fail level_0001 <none>", _wrapper.Calls[^1]);
    }

    [Fact]
    public void PublisherInitializeWithoutConsentDisablesTheProviderBeforeTheQueueIsFlushed()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(), _wrapper);
        manager.OnGameStarted("level_0001");
        // Refusal must reach the provider before the flush, or the queued start would be recorded.
        // The later completion adds no queuing line: it is no longer queued, and the disabled
        // provider drops it.
        manager.PublisherInitialize(false);
        manager.OnGameCompleted("level_0001");

        Assert.Empty(_wrapper.Calls);
        Assert.Equal(0, AnalyticsManager.QueuedEventCount);
        Assert.Equal(new[] { Queued + "GameStarted" }, _fixture.Log);
    }

    [Fact]
    public void TheQueueIsSharedAndAnEventIsPublishedOnTheManagerThatReportedIt()
    {
        var earlierWrapper = new RecordingWrapper();
        var earlier = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), earlierWrapper);
        earlier.OnGameStarted("from-earlier");
        var later = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        later.OnGameStarted("from-later");

        // Flushes the shared queue, yet the earlier event goes to the wrapper of the manager that
        // reported it, with no Instantiate there because that manager was not initialised.
        later.QuarvelInitialize(true, "u");

        Assert.Equal(new[] { "Progress Start from-earlier <none>" }, earlierWrapper.Calls);
        Assert.Equal(new[] { "Instantiate u", "Progress Start from-later <none>" }, _wrapper.Calls);
    }

    [Fact]
    public void AFailingSdkCallIsReportedAndCannotStopTheEventsBehindIt()
    {
        var wrapper = new FailingOnStartWrapper();
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), wrapper);
        manager.OnGameStarted("level_0001");
        manager.OnGameFailed("level_0001");

        manager.QuarvelInitialize(true, "u");

        Assert.Equal(new[] { "Instantiate u", "Progress Start level_0001 <none>", "Progress Fail level_0001 <none>" }, wrapper.Calls);
        Assert.Equal(0, AnalyticsManager.QueuedEventCount);
        // The exception is logged as an error even with event logging off.
        Assert.Contains(_fixture.Engine.Log.Messages(LogLevel.Error), m => m.Contains("SDK refused the start", StringComparison.Ordinal));
        manager.OnGameStarted("level_0002");
        Assert.Equal("Progress Start level_0002 <none>", wrapper.Calls[^1]);
    }

    private sealed class FailingOnStartWrapper : IGameAnalyticsWrapper
    {
        private readonly RecordingWrapper _inner = new();

        public List<string> Calls => _inner.Calls;

        public void Instantiate(string? customUserId) => _inner.Instantiate(customUserId);

        public void SendProgressEvent(GAProgression status, string progress, int? score)
        {
            // Records before throwing, so a test can see that the refused call was attempted.
            _inner.SendProgressEvent(status, progress, score);
            if (status == GAProgression.Start) throw new InvalidOperationException("SDK refused the start");
        }

        public void SendDesignEvent(string? eventName, float? eventValue) => _inner.SendDesignEvent(eventName, eventValue);
    }

    [Fact]
    public void InitialisingAgainStartsEveryProviderAgain()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        manager.QuarvelInitialize(true, "a");
        // A repeated start is not filtered out: each call reaches Instantiate with its own user
        // id.
        manager.QuarvelInitialize(true, "b");
        Assert.Equal(new[] { "Instantiate a", "Instantiate b" }, _wrapper.Calls);
    }
}

[Collection("Process-wide state")]
public sealed class HeadlessAnalyticsManagerTests
{
    [Fact]
    public void OnAHeadlessRunTheDesktopKeysAreNotUsed()
    {
        using var headless = new AnalyticsFixture(RuntimePlatform.Headless);
        // The settings hold usable Linux keys, so the empty provider list comes from the platform
        // the engine reports.
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(), new RecordingWrapper());
        Assert.Empty(manager.Providers);
    }
}
