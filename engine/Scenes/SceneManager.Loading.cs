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

    /// <summary>
    /// Starts loading in the background: the file is read and parsed off the main thread, and its objects are built
    /// at the start of frames within <see cref="BackgroundLoadBudget"/> each; see <see cref="SceneLoadOperation"/> for
    /// progress and held activation.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Queue(buildIndex, mode, background: true);

    public SceneLoadOperation LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Queue(IndexOfOrThrow(name), mode, background: true);

    /// <summary>
    /// Real seconds of a frame that a background load may spend on the main thread (waiting for its file, building
    /// objects, setting fields); at least one step is taken each frame. Default 0.004.
    /// </summary>
    public double BackgroundLoadBudget
    {
        get => _backgroundLoadBudget;
        set => _backgroundLoadBudget = value > 0 && !double.IsNaN(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The budget must be above zero.");
    }

    private double _backgroundLoadBudget = 0.004;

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

    private SceneLoadOperation Queue(int buildIndex, SceneLoadMode mode, bool background = false)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {BuildList.Count} scenes.");
        // The file is read from now on, off the main thread, for a plain load too: it is parsed by the next frame.
        var op = new SceneLoadOperation(buildIndex, mode, unload: false)
        {
            Build = new SceneBuild(AssetStore.Current, BuildList.FileOf(BuildList[buildIndex])),
            InBackground = background,
        };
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
            if (op.Error is null && !Built(op)) break;
            if (op.Error is null && !op.AllowSceneActivation) break;
            done++;
            if (op.Error is null) Activate(op);
            op.Complete();
        }
        _switches.RemoveRange(0, done);
    }

    // True once the scene's objects are built; a background load builds within this frame's budget and says
    // false until it is done, a plain load builds all of it now.
    private bool Built(SceneLoadOperation op)
    {
        var build = op.Build!;
        if (build.Roots is not null) return true;
        string name = BuildList[op.BuildIndex];
        var clock = EngineRuntime.Current.Timing.RealClock;
        try
        {
            bool done = build.Advance(clock, op.InBackground ? clock.Seconds + _backgroundLoadBudget : double.PositiveInfinity);
            op.Progress = 0.9f * build.Fraction;
            return done;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request is finished and the loaded scenes stay as they were.
            op.Error = e;
            Log.Error($"Scene '{name}' (#{op.BuildIndex}) was not loaded: {e.Message}");
            return true;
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
        // Before any of the scene's hooks: an attempt that is recorded or replayed starts from here.
        EngineRuntime.Current.Replays.SceneStarting(scene, op.Mode);
        var roots = op.Build!.Roots!;
        op.Build = null;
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
