/*
 * Sets up the SDK for the test classes and reads back what it recorded. AddSdk only adds and
 * configures the component; the test calls Initialize afterwards, so the settings are in place by
 * then.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

/// <summary>The GameAnalytics SDK on a scene object of the running test engine, with settings for tests.</summary>
internal static class SdkScene
{
    public const string SecretKey = "0123456789abcdef-secret";

    /// <summary>
    /// Without a collector the SDK records locally and has no uploader. The retry delays are kept
    /// to a tenth of a second at most, so tests with failing uploads end quickly.
    /// </summary>
    public static GameAnalytics AddSdk(string? collector = null, float sessionTimeoutSeconds = 20f, string build = "7", int maxStoredEvents = 50_000)
    {
        var sdk = new SceneObject("Sdk").AddComponent<GameAnalytics>();
        sdk.settings = new GameAnalyticsSettings
        {
            gameKey = "game-key",
            secretKey = SecretKey,
            build = build,
            collectorAddress = collector,
            retryInitialSeconds = 0.05f,
            retryMaxSeconds = 0.1f,
            sessionTimeoutSeconds = sessionTimeoutSeconds,
            maxStoredEvents = maxStoredEvents,
        };
        return sdk;
    }

    /// <summary>Every event in the local log, oldest first.</summary>
    public static List<JObject> LoggedEvents()
    {
        // Parse throws on a damaged line, so a broken log fails the test instead of being skipped
        // over.
        var events = new List<JObject>();
        foreach (var line in GameAnalytics.LocalLog.ReadAll()) events.Add(JObject.Parse(line));
        return events;
    }

    public static List<JObject> Logged(string category) => LoggedEvents().Where(e => (string?)e["category"] == category).ToList();

    /// <summary>
    /// Polls for up to 15 seconds without stepping the engine, so it suits only conditions that
    /// come true without a frame.
    /// </summary>
    public static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(15)), "timed out waiting for " + what);
}
