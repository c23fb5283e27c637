namespace Engine;

/// <summary>Destruction requested during a frame, carried out at its end (or once a delay has passed).</summary>
internal sealed class DestroyQueue
{
    private readonly List<(SceneObject Object, double At)> _objects = new();
    private readonly List<Component> _components = new();
    private readonly FrameTiming _timing;

    public DestroyQueue(FrameTiming timing) => _timing = timing;

    public void Queue(SceneObject o, float delaySeconds)
    {
        if (o.DestroyQueued && delaySeconds <= 0f) return;
        if (delaySeconds <= 0f) o.DestroyQueued = true;
        _objects.Add((o, _timing.TimePrecise + MathF.Max(0f, delaySeconds)));
    }

    public void Queue(Component c)
    {
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        _components.Add(c);
    }

    public void Flush()
    {
        if (_components.Count > 0)
        {
            // Hooks may queue more; walk by index.
            for (int i = 0; i < _components.Count; i++) Lifecycle.DestroyNow(_components[i]);
            _components.Clear();
        }
        if (_objects.Count == 0) return;
        double now = _timing.TimePrecise + FrameTiming.WaitTolerance;
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].At <= now) Lifecycle.DestroyNow(_objects[i].Object);
        _objects.RemoveAll(static e => e.Object.IsDestroyed);
    }

    /// <summary>Drops pending requests for objects that are already gone (a scene unload destroyed them).</summary>
    public void Forget(Scene scene) => _objects.RemoveAll(e => e.Object.IsDestroyed || e.Object.Scene == scene);
}
