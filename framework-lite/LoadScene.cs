using Engine;

namespace Quarvel.Lite;

/// <summary>Scene operations by build index for controls to call (a button's click binding); nothing else calls them.</summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>Loads the scene at <paramref name="scene"/> at the next frame, added to the loaded scenes.</summary>
    public void LoadSceneAdditive(int scene) => Platform.Scenes.LoadScene(scene, SceneLoadMode.Additive);

    /// <summary>Loads the scene at <paramref name="scene"/> at the next frame, replacing every loaded scene.</summary>
    public void LoadSceneNormal(int scene) => Platform.Scenes.LoadScene(scene, SceneLoadMode.Single);

    /// <summary>Starts unloading the loaded scene at <paramref name="scene"/>; the result is not observed.</summary>
    public void UnloadScene(int scene) => Platform.Scenes.UnloadSceneAsync(scene);
}
