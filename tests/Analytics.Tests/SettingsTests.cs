/*
 * Covers the analytics settings, the defaults used when their assets are missing, and the SHA-256
 * helper. The key tests build settings objects directly and ask for the keys of a given platform,
 * while the missing-asset test goes through the shared instances and reads the fixture's log. The
 * fixture starts without settings assets, and this class writes none, which is what makes the
 * defaults appear.
 */
using Quarvel.Analytics;
using Quarvel.Analytics.IdfaAuthorization;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class SettingsTests : IDisposable
{
    private readonly AnalyticsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Every field gets a different text, so a getter that reads the wrong platform or swaps game
    /// and secret key is caught. Keys("1") gives "android-1" as the Android game key and
    /// "android-s-1" as its secret key.
    /// </summary>
    private static AnalyticsSettings Keys(string value) => new()
    {
        _gameAnalyticsAndroidGameKey = "android-" + value,
        _gameAnalyticsAndroidSecretKey = "android-s-" + value,
        _gameAnalyticsIosGameKey = "ios-" + value,
        _gameAnalyticsIosSecretKey = "ios-s-" + value,
        _gameAnalyticsWindowsGameKey = "windows-" + value,
        _gameAnalyticsWindowsSecretKey = "windows-s-" + value,
        _gameAnalyticsLinuxGameKey = "linux-" + value,
        _gameAnalyticsLinuxSecretKey = "linux-s-" + value,
        _gameAnalyticsMacGameKey = "mac-" + value,
        _gameAnalyticsMacSecretKey = "mac-s-" + value,
    };

    /// <summary>
    /// Headless has no key fields of its own and must read as empty, not as null or another
    /// platform's key.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "android-1", "android-s-1")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios-1", "ios-s-1")]
    [InlineData(RuntimePlatform.WindowsPlayer, "windows-1", "windows-s-1")]
    [InlineData(RuntimePlatform.LinuxPlayer, "linux-1", "linux-s-1")]
    [InlineData(RuntimePlatform.OSXPlayer, "mac-1", "mac-s-1")]
    [InlineData(RuntimePlatform.Headless, "", "")]
    public void EachPlatformReadsItsOwnKeys(RuntimePlatform platform, string gameKey, string secretKey)
    {
        var settings = Keys("1");
        Assert.Equal(gameKey, settings.GetGameKey(platform));
        Assert.Equal(secretKey, settings.GetSecretKey(platform));
    }

    /// <summary>
    /// The placeholder is matched exactly: lower-case "ignore" reads as empty, while "Ignore" and a
    /// key with surrounding spaces come back unchanged, without trimming or case folding.
    /// </summary>
    [Theory]
    [InlineData("ignore", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Ignore", "Ignore")]
    [InlineData(" key ", " key ")]
    public void TheIgnorePlaceholderAndAMissingKeyReadAsEmpty(string? stored, string read)
    {
        // The same text goes into both fields because the two getters must follow the same rule.
        var settings = new AnalyticsSettings { _gameAnalyticsAndroidGameKey = stored, _gameAnalyticsAndroidSecretKey = stored };
        Assert.Equal(read, settings.GetGameKey(RuntimePlatform.Android));
        Assert.Equal(read, settings.GetSecretKey(RuntimePlatform.Android));
    }

    [Fact]
    public void NewSettingsIgnoreEveryPlatformAndKeepLoggingOff()
    {
        var settings = new AnalyticsSettings();
        // Walks the enum itself, so a platform added later is checked without editing this test.
        foreach (var platform in Enum.GetValues<RuntimePlatform>())
        {
            Assert.Equal("", settings.GetGameKey(platform));
            Assert.Equal("", settings.GetSecretKey(platform));
        }
        Assert.False(settings.LoggingEnabled);
        Assert.Null(settings.FacebookAppId);
    }

    [Fact]
    public void MissingAssetsAreReplacedByDefaultsOnceWithACreatingLine()
    {
        // The first read creates the defaults and logs a line; the second must return the same
        // object and log nothing.
        var settings = AnalyticsSettings.Instance;
        Assert.Same(settings, AnalyticsSettings.Instance);
        var info = IdfaAuthorizationInfoContainer.Instance;
        Assert.Same(info, IdfaAuthorizationInfoContainer.Instance);

        // Compares the whole log, so a repeated or additional line fails. The order follows the
        // reads above: settings first, then the Idfa container.
        Assert.Equal(new[]
        {
            "QUARVEL ANALYTICS: There's no analytics settings. Creating a new one.",
            "QUARVEL ANALYTICS: There's no Idfa authorization info container. Creating a new one.",
        }, _fixture.Log);
        Assert.Equal("", settings.GetGameKey(RuntimePlatform.LinuxPlayer));
        // Only the opening words are fixed, so the rest of the message may change freely.
        Assert.StartsWith("Your data may be used by our team", info.UserTrackingUsageDescription, StringComparison.Ordinal);
        Assert.Equal(new[] { "v9wttpbfk9.skadnetwork", "n38lu8286q.skadnetwork" }, info.SkadNetworkIds);
    }

    /// <summary>
    /// Digests are 64 lower-case hex digits. The last text is 56 bytes long; with one padding byte
    /// and the 8-byte length it needs 65, more than a 64-byte block, so it exercises hashing over
    /// two blocks.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Sha256MatchesPublishedTestVectors(string value, string digest)
    {
        Assert.Equal(digest, SHA256Util.Hash(value));
    }

    [Fact]
    public void Sha256EncodesAsUtf8AndRejectsAMissingText()
    {
        // U+00E9 is the two bytes C3 A9 in UTF-8; its digest differs from that of the single byte E9.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(new byte[] { 0xC3, 0xA9 })), SHA256Util.Hash("\u00e9"));
        // A null text must throw instead of being hashed as if it were empty.
        Assert.Throws<ArgumentNullException>(() => SHA256Util.Hash(null!));
    }
}
