namespace Engine;

/// <summary>
/// The loaded scenes of the running engine and the active one (where new objects go).
/// Loading switches take effect at the start of a frame, before any first-frame hook.
/// </summary>
public sealed partial class SceneManager
{
    private readonly List<Scene> _loaded = new();

    internal SceneManager()
    {
        PersistentScene = new Scene("KeptAcrossLoads", -1, null) { IsLoaded = true };
        var initial = new Scene("Untitled", -1, null) { IsLoaded = true };
        _loaded.Add(initial);
        ActiveScene = initial;
    }

    /// <summary>Where new objects are created; the most recently loaded single scene unless changed.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads; never unloaded.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Raised after the active scene changes: (previous, current).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Makes an empty loaded scene (not from the build list), without activating it.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1, null) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return false;
        if (scene == ActiveScene) return true;
        var previous = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Unloads <paramref name="scene"/> now, destroying its objects (their hooks run).</summary>
    public void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return;
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var root in roots) Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        var runtime = EngineRuntime.Current;
        runtime.Destroyer.Forget(scene);
        runtime.NotifySceneUnloaded(scene);
        if (ActiveScene == scene)
        {
            var next = _loaded.Count > 0 ? _loaded[^1] : CreateScene("Untitled");
            SetActiveScene(next);
        }
    }

    internal void AddLoaded(Scene scene)
    {
        scene.IsLoaded = true;
        _loaded.Add(scene);
    }
}
