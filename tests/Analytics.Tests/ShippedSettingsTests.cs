/*
 * Loads the settings assets that ship with the game and checks that they are filled in: keys for
 * the three desktop platforms, SDK keys, a Facebook app id, and no collector address. Unlike tests
 * that write their own resources, this one fails when an asset in the game's folder is edited
 * wrongly.
 */
using Engine.Data;
using FacebookSdk;
using GameAnalyticsSdk;
using Quarvel.Analytics;
using Quarvel.Analytics.IdfaAuthorization;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class ShippedSettingsTests : IDisposable
{
    // The game's own assets folder, found above the test's output folder.
    private readonly TestEngine _engine = new(platform: RuntimePlatform.LinuxPlayer);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheShippedAssetsLoadWithDesktopKeysAndConfigureNoCollector()
    {
        var settings = AnalyticsSettings.Instance;
        var info = IdfaAuthorizationInfoContainer.Instance;
        // Both instances are read first because reading triggers the load. The two fallback
        // messages share this ending, so one check covers both.
        Assert.DoesNotContain(_engine.Log.Messages(), m => m.EndsWith("Creating a new one.", StringComparison.Ordinal));
        foreach (var platform in new[] { RuntimePlatform.LinuxPlayer, RuntimePlatform.WindowsPlayer, RuntimePlatform.OSXPlayer })
        {
            Assert.NotEqual("", settings.GetGameKey(platform));
            Assert.NotEqual("", settings.GetSecretKey(platform));
        }
        Assert.Equal(2, info.SkadNetworkIds.Length);

        var sdk = Resources.Load<GameAnalyticsSettings>(GameAnalyticsSettings.ResourcePath);
        Assert.NotNull(sdk);
        Assert.False(string.IsNullOrEmpty(sdk.gameKey) || string.IsNullOrEmpty(sdk.secretKey));
        Assert.True(string.IsNullOrEmpty(sdk.collectorAddress), "the shipped build must not send events anywhere");
        // A missing asset yields null through the conditional access and fails here just as an
        // empty id does.
        Assert.False(string.IsNullOrEmpty(Resources.Load<FacebookSettings>(FacebookSettings.ResourcePath)?.appId));
    }
}
