namespace Engine;

/// <summary>
/// The per-hook lists the frame loop walks. A behaviour joins the per-frame lists after its first-frame hook, at its
/// declared place (<see cref="UpdateOrderAttribute"/>): after every behaviour of a lower or equal order.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Behaviour> _updates = new();
    private readonly List<Behaviour> _lateUpdates = new();
    private readonly List<Behaviour> _physicsSteps = new();
    private readonly List<Behaviour> _applicationListeners = new();
    private bool _dirty;

    public int UpdateCount => _updates.Count;

    public void OnCreated(Behaviour b)
    {
        if (b.Hooks.ApplicationEvents) _applicationListeners.Add(b);
    }

    public void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>Runs the first-frame hook of every behaviour queued so far that is still active and enabled.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            foreach (var b in _pendingStart)
                if (b is IEarlyFirstFrame) _startBatch.Add(b);
            foreach (var b in _pendingStart)
                if (b is not IEarlyFirstFrame) _startBatch.Add(b);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again when next activated
                b.Started = true;
                Lifecycle.Call(b, static x => x.OnFirstFrame());
                var hooks = b.Hooks;
                if (hooks.Update) InsertInOrder(_updates, b);
                if (hooks.LateUpdate) InsertInOrder(_lateUpdates, b);
                if (hooks.PhysicsStep) InsertInOrder(_physicsSteps, b);
            }
            _startBatch.Clear();
        }
    }

    // Most behaviours share order 0 and join at the end; the walk back stops at the first one not after them.
    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int order = b.Hooks.Order;
        int at = list.Count;
        while (at > 0 && list[at - 1].Hooks.Order > order) at--;
        list.Insert(at, b);
    }

    public void RunPhysicsSteps() => Run(_physicsSteps, static b => b.OnPhysicsStep());

    public void RunUpdates() => Run(_updates, static b => b.OnUpdate());

    public void RunLateUpdates() => Run(_lateUpdates, static b => b.OnLateUpdate());

    public void Broadcast(Action<Behaviour> hook) => Run(_applicationListeners, hook);

    private static void Run(List<Behaviour> list, Action<Behaviour> hook)
    {
        // The index loop rereads Count because a hook may add to the list, as OnCreated does,
        // which would make a foreach throw; an added behaviour is visited in the same walk.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>Drops destroyed behaviours from every list; called once per frame after destruction.</summary>
    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _updates.RemoveAll(static b => b.IsDestroyed);
        _lateUpdates.RemoveAll(static b => b.IsDestroyed);
        _physicsSteps.RemoveAll(static b => b.IsDestroyed);
        _applicationListeners.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
    }
}
