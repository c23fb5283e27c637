using Quarvel.Analytics;

namespace Analytics.Tests;

/// <summary>A headless engine that reports a desktop platform, with the process-wide analytics queue emptied.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public AnalyticsFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Engine = new TestEngine(platform: platform);
        // Drain what an earlier test may have left in the shared queue.
        new AnalyticsManager(new AnalyticsSettings(), new RecordingWrapper()).PublisherInitialize(true);
        Engine.Log.Clear();
    }

    public TestEngine Engine { get; }

    public List<string> Log => Engine.Log.Messages();

    public static AnalyticsSettings Settings(bool keys = true, bool logging = true) => new()
    {
        _gameAnalyticsLinuxGameKey = keys ? "linux-game" : "ignore",
        _gameAnalyticsLinuxSecretKey = keys ? "linux-secret" : "ignore",
        _loggingEnabled = logging,
    };

    public void Dispose() => Engine.Dispose();
}
