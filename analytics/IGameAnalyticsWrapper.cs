namespace Quarvel.Analytics;

/// <summary>The GameAnalytics SDK as the provider sees it; the implementation is built with the game, next to the SDK.</summary>
public interface IGameAnalyticsWrapper
{
    /// <summary>Finds or creates the SDK's object, sets the custom user id, then starts the SDK.</summary>
    void Instantiate(string? customUserId);

    /// <summary>Records a progression event with one progression string and an optional score.</summary>
    void SendProgressEvent(GAProgression status, string progress, int? score);

    /// <summary>Records a design event with an optional value.</summary>
    void SendDesignEvent(string? eventName, float? eventValue);
}
