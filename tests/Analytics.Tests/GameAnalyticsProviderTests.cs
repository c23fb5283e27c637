/*
 * Checks what the GameAnalytics provider sends for scores, with logging on or off, and after
 * refused consent. Events enter through AnalyticsManager and are read back from a recording
 * wrapper, while the fixture's engine supplies the log.
 */
using Quarvel.Analytics;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class GameAnalyticsProviderTests : IDisposable
{
    private readonly AnalyticsFixture _fixture = new();
    private readonly RecordingWrapper _wrapper = new();

    public void Dispose() => _fixture.Dispose();

    private AnalyticsManager StartedManager(bool logging = false)
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: logging), _wrapper);
        manager.QuarvelInitialize(true, "u");
        _wrapper.Calls.Clear();
        // Drops the start-up messages, so a test counts the lines of its own events alone.
        _fixture.Engine.Log.Clear();
        return manager;
    }

    [Theory]
    [InlineData(12.9f, true, "Progress Complete level 12")]
    [InlineData(-2.5f, true, "Progress Complete level -2")]
    [InlineData(5.5f, false, "Progress Fail level 5")]
    [InlineData(0.99f, false, "Progress Fail level 0")]
    [InlineData(float.NaN, true, "Progress Complete level <none>")]
    [InlineData(float.PositiveInfinity, true, "Progress Complete level 2147483647")]
    [InlineData(-1e12f, false, "Progress Fail level -2147483648")]
    public void AScoreLosesItsFractionTowardZero(float score, bool completed, string sent)
    {
        // NaN has no integer value and is sent as no score, while values beyond the int range stop
        // at its limits: -1e12 becomes -2147483648. A score of 0.99 is sent as 0, not left out.
        var manager = StartedManager();
        if (completed) manager.OnGameCompleted(score, "level");
        else manager.OnGameFailed(score, "level");
        Assert.Equal(sent, Assert.Single(_wrapper.Calls));
    }

    [Fact]
    public void WithLoggingOffNothingIsWrittenAndTheCallsAreTheSame()
    {
        foreach (bool logging in new[] { true, false })
        {
            // Both rounds share one wrapper and one log; this call clears them, so the counts of 4
            // and 0 belong to a single round.
            var manager = StartedManager(logging);
            manager.OnGameStarted("l");
            manager.OnGameCompleted(3f, "l");
            manager.OnCustomEvent("e");
            manager.OnCustomEvent("v", 1.5f);
            Assert.Equal(new[] { "Progress Start l <none>", "Progress Complete l 3", "Design e <none>", "Design v 1.5" }, _wrapper.Calls);
            Assert.Equal(logging ? 4 : 0, _fixture.Log.Count);
        }
    }

    [Fact]
    public void RefusedConsentDisablesTheProviderForGood()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(), _wrapper);
        var provider = Assert.Single(manager.Providers);

        provider.Initialize(false, null);
        Assert.Empty(_wrapper.Calls);
        Assert.Empty(_fixture.Log);

        // Later consent starts the SDK again, here and through the manager, but does not lift the
        // refusal: both Instantiate calls are recorded and the two events are dropped.
        provider.Initialize(true, "late");
        manager.QuarvelInitialize(true, "later");
        manager.OnGameStarted("level_0001");
        manager.OnCustomEvent("e", 1f);

        Assert.Equal(new[] { "Instantiate late", "Instantiate later" }, _wrapper.Calls);
        Assert.DoesNotContain(_fixture.Log, m => m.Contains("Sending event", StringComparison.Ordinal));
    }
}
