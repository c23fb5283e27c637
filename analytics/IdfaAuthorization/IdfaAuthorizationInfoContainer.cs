using Engine;
using Engine.Data;

namespace Quarvel.Analytics.IdfaAuthorization;

/// <summary>
/// What an iOS build needs for the tracking prompt: the usage text and the SKAdNetwork ids. A data asset at
/// resources "Quarvel/IdfaAuthorizationInfoContainer"; nothing reads it at run time on this build's platforms.
/// </summary>
public sealed class IdfaAuthorizationInfoContainer : DataAsset
{
    private const string ResourcePath = "Quarvel/IdfaAuthorizationInfoContainer";

    [Authored] internal string _userTrackingUsageDescription =
        "Your data may be used by our team and our partners for personalized advertising and analytics purposes.";

    [Authored] internal string[] _skadNetworkIds = { "v9wttpbfk9.skadnetwork", "n38lu8286q.skadnetwork" };

    private static readonly PerRuntime<IdfaAuthorizationInfoContainer> Cached = new();

    /// <summary>The container, loaded on first use and cached; a fresh in-memory one with the defaults when the asset is missing.</summary>
    public static IdfaAuthorizationInfoContainer Instance => Cached.Get(GetOrCreateInstance);

    public string UserTrackingUsageDescription => _userTrackingUsageDescription;

    public string[] SkadNetworkIds => _skadNetworkIds;

    private static IdfaAuthorizationInfoContainer GetOrCreateInstance()
    {
        var loaded = Resources.Load<IdfaAuthorizationInfoContainer>(ResourcePath);
        if (loaded is not null) return loaded;
        Log.Info("QUARVEL ANALYTICS: There's no Idfa authorization info container. Creating a new one.");
        return new IdfaAuthorizationInfoContainer();
    }
}
