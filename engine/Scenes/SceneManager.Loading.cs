using Engine.Data;

namespace Engine;

public sealed partial class SceneManager
{
    private readonly List<SceneLoadOperation> _switches = new();
    private BuildList? _buildList;

    /// <summary>The build's scenes, read from "build.json" on first use. Throws <see cref="AuthoredDataException"/> when it is damaged.</summary>
    public BuildList BuildList => _buildList ??= BuildList.Load(EngineRuntime.Current.Assets);

    /// <summary>Raised after a scene's objects are in place and their creation hooks have run, before their first frame.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>
    /// Loads the build's scene at <paramref name="buildIndex"/> at the start of the next frame. Loading the active
    /// scene's index again reloads it: every object and component is created anew.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in the build list.</exception>
    public SceneLoadOperation LoadScene(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Queue(buildIndex, mode);

    /// <summary>Loads the build's scene named <paramref name="name"/> at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single) => Queue(IndexOfOrThrow(name), mode);

    /// <summary>Starts loading in the background; see <see cref="SceneLoadOperation"/> for progress and held activation.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Queue(buildIndex, mode);

    public SceneLoadOperation LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Queue(IndexOfOrThrow(name), mode);

    /// <summary>Unloads the loaded scene with <paramref name="buildIndex"/> at the start of the next frame.</summary>
    /// <exception cref="ArgumentException">No loaded scene has that index.</exception>
    public SceneLoadOperation UnloadSceneAsync(int buildIndex) =>
        UnloadSceneAsync(GetSceneByBuildIndex(buildIndex) ?? throw new ArgumentException($"No loaded scene has build index {buildIndex}.", nameof(buildIndex)));

    /// <summary>Unloads <paramref name="scene"/> at the start of the next frame, destroying its objects.</summary>
    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene == PersistentScene) throw new ArgumentException("The scene kept across loads cannot be unloaded.", nameof(scene));
        var op = new SceneLoadOperation(scene.BuildIndex, SceneLoadMode.Additive, unload: true) { Scene = scene };
        _switches.Add(op);
        return op;
    }

    /// <summary>Unloads <paramref name="scene"/> now.</summary>
    public void UnloadScene(Scene scene) => UnloadNow(scene);

    /// <summary>The loaded scene with <paramref name="buildIndex"/>; none when it is not loaded.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in _loaded)
            if (s.BuildIndex == buildIndex && buildIndex >= 0) return s;
        return null;
    }

    /// <summary>The loaded scene named <paramref name="name"/>; none when it is not loaded.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    private int IndexOfOrThrow(string name)
    {
        int index = BuildList.IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
    }

    private SceneLoadOperation Queue(int buildIndex, SceneLoadMode mode)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {BuildList.Count} scenes.");
        var op = new SceneLoadOperation(buildIndex, mode, unload: false);
        _switches.Add(op);
        return op;
    }

    /// <summary>Applies scene loads that are ready; frame step 1. Requests made while this runs wait for the next frame.</summary>
    internal void ProcessPendingSwitches()
    {
        int count = _switches.Count;
        if (count == 0) return;
        int done = 0;
        while (done < count)
        {
            var op = _switches[done];
            if (op.IsUnload)
            {
                if (op.Scene is { IsLoaded: true } scene) UnloadNow(scene);
                done++;
                op.Complete();
                continue;
            }
            if (op.Roots is null && op.Error is null) Read(op);
            if (op.Error is null && !op.AllowSceneActivation) break;
            done++;
            if (op.Error is null) Activate(op);
            op.Complete();
        }
        _switches.RemoveRange(0, done);
    }

    private void Read(SceneLoadOperation op)
    {
        string name = BuildList[op.BuildIndex];
        try
        {
            op.Roots = AssetStore.Current.BuildScene(BuildList.FileOf(name));
            op.Progress = 0.9f;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request is finished and the loaded scenes stay as they were.
            op.Error = e;
            Log.Error($"Scene '{name}' (#{op.BuildIndex}) was not loaded: {e.Message}");
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        string name = BuildList[op.BuildIndex];
        var scene = new Scene(name, op.BuildIndex, BuildList.FileOf(name));
        AddLoaded(scene);
        if (op.Mode == SceneLoadMode.Single)
        {
            SetActiveScene(scene);
            var others = new List<Scene>(_loaded);
            foreach (var other in others)
                if (other != scene) UnloadNow(other);
        }
        var roots = op.Roots!;
        op.Roots = null;
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        foreach (var root in roots) Lifecycle.RefreshActive(root);
        op.Scene = scene;
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
