/*
 * Start runs a routine up to its first wait and lists it only if it is still unfinished; ResumeAll
 * later steps those that are ready. Stopping just marks a routine, and the next ResumeAll removes
 * it.
 */
using System.Collections;

namespace Engine;

/// <summary>Keeps the running timed routines and resumes them once per frame, after the frame updates.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly FrameTiming _timing;

    public RoutineScheduler(FrameTiming timing) => _timing = timing;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // The caller still gets a routine, already done, so another routine that yields it is not
        // left waiting.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started: '{owner.Name}' is not active.");
            routine.Stop();
            return routine;
        }
        routine.Step(_timing);
        if (!routine.IsDone) _routines.Add(routine);
        return routine;
    }

    public void ResumeAll()
    {
        bool anyDone = false;
        // By index, because a step may start routines that append to this list; those are visited
        // too, but their yield frame holds them back.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.ReadyToResume(_timing)) r.Step(_timing);
            anyDone |= r.IsDone;
        }
        if (anyDone) _routines.RemoveAll(static r => r.IsDone);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOf(SceneObject o)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == o) r.Stop();
    }
}
