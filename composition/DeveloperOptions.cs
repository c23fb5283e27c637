using Engine;
using Engine.Diagnostics;

namespace Quarvel.GameName;

/// <summary>
/// The developer's moves on the debug panel, under "Developer": the level moves of the developer keys (restart,
/// next, previous) and opening the game or the framework samples scene. Registered at start-up in development
/// builds only, like the keys. A level move outside the game scene does nothing but say so.
/// </summary>
public sealed class DeveloperOptions
{
    private const string Category = "Developer";

    /// <summary>The build-list name of the framework samples scene.</summary>
    public const string SamplesScene = "Samples";

    /// <summary>The build-list name of the game scene.</summary>
    public const string GameScene = "Game";

    /// <summary>The one instance the panel shows.</summary>
    public static DeveloperOptions Current { get; } = new();

    /// <summary>Adds <see cref="Current"/> to the debug panel's registry in development builds.</summary>
    public static void OnStartup()
    {
        if (Platform.IsDevelopment) EngineRuntime.Current.DebugOptions.Add(Current);
    }

    /// <summary>Replays the current level (the R key).</summary>
    [OptionCategory(Category), OptionSort(0)]
    public void RestartLevel() => Game(nameof(RestartLevel))?.OnReset();

    /// <summary>Skips to the next level (the N key).</summary>
    [OptionCategory(Category), OptionSort(0)]
    public void NextLevel() => Game(nameof(NextLevel))?.OnNextLevel();

    /// <summary>Goes back one level (the P key).</summary>
    [OptionCategory(Category), OptionSort(0)]
    public void PreviousLevel() => Game(nameof(PreviousLevel))?.OnPrevLevel();

    /// <summary>Replaces the loaded scenes with the game scene.</summary>
    [OptionCategory(Category), OptionSort(1)]
    public void OpenGameScene() => Platform.Scenes.LoadScene(GameScene);

    /// <summary>Replaces the loaded scenes with the framework samples, which log what they do.</summary>
    [OptionCategory(Category), OptionSort(1)]
    public void OpenSamplesScene() => Platform.Scenes.LoadScene(SamplesScene);

    private static GameManager? Game(string move)
    {
        var game = GameManager.Instance;
        if (game.Exists()) return game;
        Log.Warning($"{move}: the game scene is not running, so there is no level to move.");
        return null;
    }
}
