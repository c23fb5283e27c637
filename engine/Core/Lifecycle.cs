/*
 * Turns changes in the state of objects and behaviours into hook calls, with the Created and
 * Activated flags recording what has already run. RefreshActive walks down the tree and hands
 * behaviours to Activate or Deactivate, and OnEnabledChanged leads to the same two. Both
 * DestroyNow overloads deactivate a behaviour before its destruction hook and mark it destroyed
 * afterwards. Hooks run through Call, which logs an exception so that the remaining steps still
 * happen.
 */
namespace Engine;

/// <summary>Runs behaviours' creation, activation, deactivation and destruction hooks as objects change state.</summary>
internal static class Lifecycle
{
    /// <summary>Recomputes "active in hierarchy" for <paramref name="o"/> and its descendants and runs the hooks of every change.</summary>
    public static void RefreshActive(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        // Reads the parent's stored flag, so a parent must be refreshed before its children; a
        // self-active child under an inactive parent gets false.
        bool active = o.ActiveSelf && o.Scene is { IsLoaded: true } && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (active == o.ActiveInHierarchy)
        {
            if (!active) return;
            // Children may still differ (a child re-parented here); walk them.
            for (int i = 0; i < o.Transform.ChildCount; i++) RefreshActive(o.Transform.GetChild(i).SceneObject);
            return;
        }
        o.ActiveInHierarchy = active;
        var components = o.ComponentList;
        if (active)
        {
            // A hook may deactivate this object midway; rechecking the flag keeps the remaining
            // behaviours from being activated on it.
            for (int i = 0; i < components.Count && o.ActiveInHierarchy; i++)
                if (components[i] is Behaviour b) Activate(b);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) Deactivate(b);
            EngineRuntime.Current.Routines.StopAllOf(o);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) RefreshActive(o.Transform.GetChild(i).SceneObject);
    }

    public static void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var runtime = EngineRuntime.Current;
        if (!b.Created)
        {
            b.Created = true;
            runtime.Behaviours.OnCreated(b);
            Call(b, static x => x.OnCreate());
        }
        // Tested after OnCreate, which may itself disable or destroy the behaviour. One that is
        // disabled on an active object is created here but not activated until it is enabled.
        if (b.Enabled && !b.Activated && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed)
        {
            b.Activated = true;
            Call(b, static x => x.OnActivate());
            // OnActivate may have switched the behaviour off again, hence the second look at
            // Activated; the other two flags stop a reactivation from queueing another first-frame
            // hook.
            if (!b.Started && !b.StartQueued && b.Activated) runtime.Behaviours.QueueStart(b);
        }
    }

    public static void Deactivate(Behaviour b)
    {
        if (!b.Activated) return;
        // Cleared before the hook, so a nested call from inside OnDeactivate returns at once.
        b.Activated = false;
        Call(b, static x => x.OnDeactivate());
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (!b.Created || b.IsDestroyed) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    /// <summary>Destroys an object and its descendants now: deactivation and destruction hooks, routines and timed calls stopped.</summary>
    public static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var t = o.Transform;
        // Children go last to first, and their hooks run before this object's own.
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            DestroyNow(child.SceneObject);
            t.RemoveChildInternal(child);
        }
        // May be null, in which case the hooks still run and only the runtime's bookkeeping is
        // skipped.
        var runtime = EngineRuntime.CurrentOrNull;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) DestroyBehaviourHooks(b);
        if (runtime is not null)
        {
            runtime.Routines.StopAllOf(o);
            runtime.TimedCalls.CancelAllOf(o);
        }
        o.ActiveInHierarchy = false;
        // Set only after the hooks, because DestroyBehaviourHooks skips anything already marked
        // destroyed.
        o.IsDestroyed = true;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        if (t.Parent is not null) t.DetachFromParentInternal();
        else o.Scene?.RemoveRoot(o);
        runtime?.Behaviours.MarkDirty();
    }

    /// <summary>Destroys one component now.</summary>
    public static void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        if (c is Behaviour b)
        {
            DestroyBehaviourHooks(b);
            var runtime = EngineRuntime.CurrentOrNull;
            runtime?.Routines.StopAll(b);
            runtime?.TimedCalls.Cancel(b, null);
            runtime?.Behaviours.MarkDirty();
        }
        c.IsDestroyed = true;
        if (!c.SceneObject.IsDestroyed) c.SceneObject.ComponentList.Remove(c);
    }

    private static void DestroyBehaviourHooks(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Deactivate(b);
        // A behaviour that never became active had no OnCreate, so it gets no OnDestroyed either.
        if (b.Created) Call(b, static x => x.OnDestroyed());
    }

    public static void Call(Behaviour b, Action<Behaviour> hook)
    {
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
