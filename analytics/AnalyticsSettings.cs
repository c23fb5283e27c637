using Engine;
using Engine.Data;

namespace Quarvel.Analytics;

/// <summary>
/// The analytics package's settings, a data asset at resources "Quarvel/AnalyticsSettings": the GameAnalytics
/// keys per platform ("ignore" for a platform without keys), the social network's application id and the
/// package's logging switch. Keys are credentials: they live in the asset only and are never logged.
/// Besides the phone platforms the asset has keys for the desktop players; a headless run has none.
/// </summary>
public sealed class AnalyticsSettings : DataAsset
{
    private const string ResourcePath = "Quarvel/AnalyticsSettings";
    private const string Ignore = "ignore";

    [Authored] internal string? _gameAnalyticsIosGameKey = Ignore;
    [Authored] internal string? _gameAnalyticsIosSecretKey = Ignore;
    [Authored] internal string? _gameAnalyticsAndroidGameKey = Ignore;
    [Authored] internal string? _gameAnalyticsAndroidSecretKey = Ignore;
    [Authored] internal string? _gameAnalyticsWindowsGameKey = Ignore;
    [Authored] internal string? _gameAnalyticsWindowsSecretKey = Ignore;
    [Authored] internal string? _gameAnalyticsLinuxGameKey = Ignore;
    [Authored] internal string? _gameAnalyticsLinuxSecretKey = Ignore;
    [Authored] internal string? _gameAnalyticsMacGameKey = Ignore;
    [Authored] internal string? _gameAnalyticsMacSecretKey = Ignore;
    [Authored] internal string? _facebookAppId;
    [Authored] internal bool _loggingEnabled;

    private static readonly PerRuntime<AnalyticsSettings> Cached = new();

    /// <summary>
    /// The settings, loaded on first use and cached; a fresh in-memory object with the defaults when the asset
    /// is missing. A cache filled by an engine that has stopped is not reused.
    /// </summary>
    public static AnalyticsSettings Instance => Cached.Get(GetOrCreateInstance);

    public string? FacebookAppId => _facebookAppId;

    public bool LoggingEnabled => _loggingEnabled;

    /// <summary>The game key for <paramref name="platform"/>; the empty text for "ignore" and for platforms without keys.</summary>
    public string GetGameKey(RuntimePlatform platform) => Usable(platform switch
    {
        RuntimePlatform.Android => _gameAnalyticsAndroidGameKey,
        RuntimePlatform.IPhonePlayer => _gameAnalyticsIosGameKey,
        RuntimePlatform.WindowsPlayer => _gameAnalyticsWindowsGameKey,
        RuntimePlatform.LinuxPlayer => _gameAnalyticsLinuxGameKey,
        RuntimePlatform.OSXPlayer => _gameAnalyticsMacGameKey,
        _ => string.Empty,
    });

    /// <summary>The secret key for <paramref name="platform"/>; the empty text for "ignore" and for platforms without keys.</summary>
    public string GetSecretKey(RuntimePlatform platform) => Usable(platform switch
    {
        RuntimePlatform.Android => _gameAnalyticsAndroidSecretKey,
        RuntimePlatform.IPhonePlayer => _gameAnalyticsIosSecretKey,
        RuntimePlatform.WindowsPlayer => _gameAnalyticsWindowsSecretKey,
        RuntimePlatform.LinuxPlayer => _gameAnalyticsLinuxSecretKey,
        RuntimePlatform.OSXPlayer => _gameAnalyticsMacSecretKey,
        _ => string.Empty,
    });

    // A missing key is answered as empty, like an empty one.
    private static string Usable(string? key) => key == Ignore ? string.Empty : key ?? string.Empty;

    private static AnalyticsSettings GetOrCreateInstance()
    {
        var loaded = Resources.Load<AnalyticsSettings>(ResourcePath);
        if (loaded is not null) return loaded;
        Log.Info("QUARVEL ANALYTICS: There's no analytics settings. Creating a new one.");
        return new AnalyticsSettings();
    }
}
