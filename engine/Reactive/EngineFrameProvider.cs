using R3;

namespace Engine.Reactive;

/// <summary>
/// R3's frame provider driven by the engine's frame loop: registered work runs once per frame, at the end of the
/// frame, on the loop's thread. Work registered while the frame's work runs starts next frame. Work that throws is
/// reported to R3's unhandled-exception handler and dropped; the rest goes on.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frameCount;

    /// <summary>Frames run so far, counted from 0.</summary>
    public override long GetFrameCount() => Interlocked.Read(ref _frameCount);

    /// <summary>Work registered now; may be called from any thread.</summary>
    public int RegisteredCount
    {
        get
        {
            lock (_gate) return _items.Count + _added.Count;
        }
    }

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate) _added.Add(callback);
    }

    /// <summary>Runs one frame of the registered work; the loop calls this once per frame.</summary>
    public void Run()
    {
        lock (_gate)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
        long frame = _frameCount;
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                keep = false;
                ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
            if (keep) _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        Interlocked.Increment(ref _frameCount);
    }
}
