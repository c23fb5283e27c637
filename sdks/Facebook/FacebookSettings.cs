using Engine.Data;

namespace FacebookSdk;

/// <summary>The Facebook SDK's own configuration, a data asset at resources "Facebook/Settings". Without an application id initialisation fails.</summary>
public sealed class FacebookSettings : DataAsset
{
    /// <summary>The resource path the SDK loads.</summary>
    public const string ResourcePath = "Facebook/Settings";

    /// <summary>The social network's application id; none makes initialisation fail.</summary>
    public string? appId;
}
