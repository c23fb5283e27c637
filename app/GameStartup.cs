using Engine;
using Quarvel.GameName;

namespace Convoy.App;

/// <summary>
/// The game's start-up work that the host runs: once the first scene has loaded, the game's options join the
/// debug panel.
/// </summary>
internal static class GameStartup
{
    /// <summary>Runs the start-up hooks after the first scene <paramref name="runtime"/> loads, once.</summary>
    public static void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Replays.BuildNumber = Quarvel.Lite.Utils.BuildNumberContainer.Instance.BuildNumber;
        var scenes = runtime.Scenes;
        void OnFirstScene(Scene scene, SceneLoadMode mode)
        {
            scenes.SceneLoaded -= OnFirstScene;
            DebugOptions.OnStartup();
            DeveloperOptions.OnStartup();
        }
        scenes.SceneLoaded += OnFirstScene;
    }

    /// <summary>
    /// Makes <paramref name="level"/> (from 1, as the player sees it) the reached level before the game scene
    /// loads, as the developer keys would have: it is stored, so the next and previous keys go on from there.
    /// </summary>
    public static void StartAtLevel(EngineRuntime runtime, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        runtime.Preferences.SetInt(LevelManager.LevelKey, level - 1);
        runtime.Preferences.Save();
    }
}
