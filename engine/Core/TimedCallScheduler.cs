/*
 * Keeps delayed calls as entries with a due time on the game clock. Schedule binds the method name
 * at once, cancelling only flags entries, and RunDue runs what is due and then removes every
 * flagged entry. A call that has started is flagged the same way, so one flag covers both cases.
 */
namespace Engine;

/// <summary>Timed calls by method name: scheduled on a behaviour, cancelled by name, run after the timed routines.</summary>
internal sealed class TimedCallScheduler
{
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Scratch list reused by RunDue; empty between runs.
    /// </summary>
    private readonly List<Entry> _due = new();
    private readonly FrameTiming _timing;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double DueAt;
        public bool Cancelled;
    }

    public TimedCallScheduler(FrameTiming timing) => _timing = timing;

    public void Schedule(Behaviour owner, string methodName, float delaySeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var call = NamedMethod.Bind(owner, methodName);
        if (call is null)
        {
            Log.Error($"Timed call '{methodName}' not found: {owner.GetType().Name} has no method of that name without parameters.");
            return;
        }
        // A negative delay counts as zero, so the call is due at the next RunDue.
        _entries.Add(new Entry { Owner = owner, Name = methodName, Call = call, DueAt = _timing.TimePrecise + MathF.Max(0f, delaySeconds) });
    }

    /// <summary>
    /// A null name cancels all pending calls of the owner.
    /// </summary>
    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    public void CancelAllOf(SceneObject o)
    {
        foreach (var e in _entries)
            if (e.Owner.SceneObject == o) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName) return true;
        return false;
    }

    public void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _timing.TimePrecise + FrameTiming.WaitTolerance;
        // Due entries are collected first, since a running call may schedule others and change the
        // entry list; those wait for a later RunDue.
        foreach (var e in _entries)
            if (!e.Cancelled && e.DueAt <= now) _due.Add(e);
        if (_due.Count > 0)
        {
            // Earliest due first; the sort is not stable, so calls with equal times have no fixed
            // order.
            _due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
            foreach (var e in _due)
            {
                if (e.Cancelled) continue; // an earlier call of this frame cancelled it
                // Flagged before the call, so inside it IsPending ignores this entry, and a method
                // that schedules itself again adds a fresh entry that survives the removal below.
                e.Cancelled = true;
                if (e.Owner.IsDestroyed) continue;
                try
                {
                    e.Call();
                }
                catch (Exception ex)
                {
                    Log.Error(ex);
                }
            }
            _due.Clear();
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
