namespace Quarvel.Analytics;

/// <summary>An analytics service behind the manager; it subscribes to the manager's event subjects.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Starts the provider with the user's consent and the id to report events under; refused consent disables it.</summary>
    void Initialize(bool consent, string? customUserId);
}
