namespace Quarvel.Lite.Bootstrap;

/// <summary>
/// The loader's configuration for play started from the authoring tools. Nothing in the running game
/// implements or reads it; <see cref="LoadGameScene"/> only carries a reference to it.
/// </summary>
public interface ILoaderConfig
{
    string MainScene { get; }

    EditorSceneLoadMode EditorSceneLoadMode { get; }

    string CurrentScenePath { get; set; }

    bool ShowSplashScreenOnPlay { get; }
}
