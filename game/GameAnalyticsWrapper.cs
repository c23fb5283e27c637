/*
 * Passes progress and design events on to the SDK's static methods. Instantiate comes first: it
 * finds or creates the scene object holding the SDK's component, then initialises the SDK that
 * both send methods rely on.
 */
using GameAnalyticsSdk;

namespace Quarvel.Analytics;

/// <summary>The analytics package's view of the GameAnalytics SDK; built with the game because it alone depends on the SDK.</summary>
public sealed class GameAnalyticsWrapper : IGameAnalyticsWrapper
{
    public void Instantiate(string? customUserId)
    {
        var sdk = FindInLoadedScenes();
        if (sdk is null)
        {
            var holder = new SceneObject("GameAnalytics");
            holder.AddComponent<GameAnalytics>();
            holder.SetActive(true);
        }
        else
        {
            sdk.SceneObject.Name = "GameAnalytics";
        }
        // The id has to be set before Initialize, since the SDK settles the user's identity there.
        GameAnalytics.SetCustomId(customUserId!);
        GameAnalytics.Initialize();
    }

    public void SendProgressEvent(GAProgression status, string progress, int? score)
    {
        // The cast carries only the number across, so both enums must keep matching values. A
        // score of 0 is still sent; only null drops it.
        if (score is int value) GameAnalytics.NewProgressionEvent((GAProgressionStatus)status, progress, value);
        else GameAnalytics.NewProgressionEvent((GAProgressionStatus)status, progress);
    }

    public void SendDesignEvent(string? eventName, float? eventValue)
    {
        if (eventValue is float value) GameAnalytics.NewDesignEvent(eventName!, value);
        else GameAnalytics.NewDesignEvent(eventName!);
    }

    private static GameAnalytics? FindInLoadedScenes()
    {
        var scenes = Platform.Scenes;
        // Searched first, so a component in the persistent scene wins over one in a loaded scene.
        var kept = Find(scenes.PersistentScene);
        if (kept is not null) return kept;
        foreach (var scene in scenes.LoadedScenes)
        {
            var found = Find(scene);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameAnalytics? Find(Scene scene) => scene.FindComponent<GameAnalytics>();
}
