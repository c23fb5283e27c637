namespace Engine;

/// <summary>
/// A scene load or unload in progress. The file is read and parsed on a worker thread from the request on; the
/// objects are built on the main thread at the start of frames. A plain load builds in the first frame after the
/// request and switches in the same frame; a background load builds within a budget of each frame's real time
/// (<see cref="SceneManager.BackgroundLoadBudget"/>), so it may take several frames. Once built
/// (<see cref="Progress"/> reads 0.9) it switches in, or, while <see cref="AllowSceneActivation"/> is false, holds at
/// 0.9 and switches at the start of the first frame after it is set. Loads not yet switched in keep later requests
/// waiting. A load whose file fails logs the error, leaves the loaded scenes as they were and completes with
/// <see cref="Error"/> set.
/// </summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(int buildIndex, SceneLoadMode mode, bool unload)
    {
        BuildIndex = buildIndex;
        Mode = mode;
        IsUnload = unload;
    }

    public int BuildIndex { get; }

    public SceneLoadMode Mode { get; }

    /// <summary>0 when requested, rising while its objects are built, 0.9 once built and waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the loaded scene waits at 0.9 instead of switching in. Default true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>The scene loaded (or unloaded); none before it is read or when it failed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed; none when it succeeded.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal bool IsUnload { get; }

    internal Data.SceneBuild? Build { get; set; }

    internal bool InBackground { get; init; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
