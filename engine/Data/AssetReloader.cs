namespace Engine.Data;

/// <summary>
/// Live reload of authored files for development builds: a file saved under the assets folder while the game
/// runs is checked, and when it loads, the runtime's cached templates, data assets and resources are dropped and
/// the active scene reloads by its build index (as a retry does, so stored progress stays). A bad save keeps
/// the running scene untouched and leaves the loader's one-line message in <see cref="Problem"/> (logged once)
/// until a good save replaces it. Saves that come in a burst (an editor writing several files, or one file
/// twice) reload once, after <see cref="QuietSeconds"/> of real time without another.
/// <para>A development build adds it to the engine options' systems; nothing of it runs otherwise.
/// Changes may be reported from any thread (<see cref="NotifyChanged"/>, or <see cref="Watch"/> for the
/// file system's own notifications); the check and the reload run on the main thread at the end of a frame.</para>
/// </summary>
public sealed class AssetReloader : EngineSystem
{
    private readonly object _gate = new();
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private double _lastChange;
    private FileSystemWatcher? _watcher;
    private EngineRuntime? _runtime;

    /// <summary>Real seconds without another change before a burst of changes is reloaded.</summary>
    public double QuietSeconds { get; set; } = 0.25;

    /// <summary>The loader's message for the last save that did not load; none once a save loads again.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many times a good save has reloaded the active scene.</summary>
    public int Reloads { get; private set; }

    /// <summary>Raised on the main thread after a reload was started, with the files (assets-relative, '/' separated) that caused it.</summary>
    public event Action<IReadOnlyCollection<string>>? Reloaded;

    private EngineRuntime Runtime => _runtime ??= EngineRuntime.Current;

    /// <summary>Starts watching the running engine's assets folder. Call on the main thread.</summary>
    public void Watch()
    {
        if (_watcher is not null) return;
        string root = Runtime.Assets.Root;
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => NotifyChanged(Path.GetRelativePath(root, e.FullPath));
        _watcher.Created += (_, e) => NotifyChanged(Path.GetRelativePath(root, e.FullPath));
        // Editors that save by writing a copy and renaming it over the file report a rename.
        _watcher.Renamed += (_, e) => NotifyChanged(Path.GetRelativePath(root, e.FullPath));
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Reports that the file at <paramref name="relativePath"/> (inside the assets folder) changed. Any thread.</summary>
    public void NotifyChanged(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        string path = relativePath.Replace('\\', '/');
        if (!IsAuthored(path)) return;
        lock (_gate)
        {
            _pending.Add(path);
            _lastChange = double.NaN; // stamped on the main thread, where the engine's real clock lives
        }
    }

    /// <summary>Authored files only: editor swap and backup files, the schema and the build list (read once at start) are not.</summary>
    private static bool IsAuthored(string path)
    {
        if (path.StartsWith("schema/", StringComparison.Ordinal) || path == "build.json") return false;
        string name = Path.GetFileName(path);
        if (name.Length == 0 || name.StartsWith('.') || name.EndsWith('~') || name.StartsWith('#')) return false;
        string extension = Path.GetExtension(name);
        return extension.Length > 1 && extension is not ".tmp" and not ".swp" and not ".swx" and not ".bak";
    }

    protected internal override void EndOfFrame()
    {
        string[] changed;
        double now = Runtime.Timing.RealtimePrecise;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            if (double.IsNaN(_lastChange)) _lastChange = now;
            if (now - _lastChange < QuietSeconds) return;
            changed = _pending.ToArray();
            _pending.Clear();
        }
        Reload(changed);
    }

    private void Reload(string[] changed)
    {
        var runtime = Runtime;
        var active = runtime.Scenes.ActiveScene;
        try
        {
            TryLoad(runtime, changed, active.Path);
        }
        catch (Exception e) when (e is AuthoredDataException or IOException or UnauthorizedAccessException)
        {
            string message = e is AuthoredDataException ? e.Message : $"{string.Join(", ", changed)}: {e.Message}";
            if (message != Problem) Log.Error($"Live reload: {message} (the running scene is kept)");
            Problem = message;
            return;
        }
        if (Problem is not null) Log.Info("Live reload: the last problem is mended.");
        Problem = null;
        runtime.AssetStore.Clear();
        if (active.BuildIndex >= 0) runtime.Scenes.LoadScene(active.BuildIndex);
        Reloads++;
        Log.Info($"Live reload: {string.Join(", ", changed)}{(active.BuildIndex >= 0 ? $"; scene {active.Name} reloads" : "")}");
        Reloaded?.Invoke(changed);
    }

    /// <summary>Loads the changed files and the active scene into a store of their own, so a bad save changes nothing in use.</summary>
    private static void TryLoad(EngineRuntime runtime, string[] changed, string? activeScene)
    {
        var trial = new AssetStore(runtime);
        foreach (string path in changed)
        {
            if (!path.EndsWith(".json", StringComparison.Ordinal) || !File.Exists(runtime.Assets.PathOf(path))) continue;
            string withoutExtension = path[..^".json".Length];
            if (path.StartsWith("scenes/", StringComparison.Ordinal)) trial.BuildScene(path);
            else if (path.StartsWith("templates/", StringComparison.Ordinal)) trial.LoadTemplate(withoutExtension["templates/".Length..]);
            else if (path.StartsWith("data/", StringComparison.Ordinal)) trial.LoadAsset(withoutExtension["data/".Length..], typeof(DataAsset));
            else if (path.StartsWith("resources/", StringComparison.Ordinal)) trial.LoadResource(withoutExtension["resources/".Length..], typeof(object));
        }
        if (activeScene is not null) trial.BuildScene(activeScene);
    }

    public override void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
        base.Dispose();
    }
}
