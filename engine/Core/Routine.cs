/*
 * Runs an iterator in slices, from one yield to the next. Step advances the innermost iterator and
 * turns the yielded value into a wait kind plus its data; ReadyToResume tests that wait in a later
 * frame and must return true before Step is called again. Finishing, throwing and Stop all end in
 * IsDone, which makes both methods do nothing further.
 */
using System.Collections;

namespace Engine;

/// <summary>A running timed routine, started with <see cref="Behaviour.StartRoutine"/>. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    private enum Wait { Frame, GameSeconds, RealSeconds, Other, Until }

    private readonly IEnumerator _body;
    /// <summary>
    /// Iterators yielded by the body, innermost on top; created at the first nested yield.
    /// </summary>
    private Stack<IEnumerator>? _nested;
    private Wait _wait;
    private double _resumeAt;
    private Routine? _other;
    private Func<bool>? _until;
    private int _yieldFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal bool ReadyToResume(FrameTiming timing)
    {
        // A routine that yielded in frame 10 can resume in frame 11 at the earliest, even after a
        // wait of zero seconds.
        if (IsDone || timing.FrameCount <= _yieldFrame) return false;
        return _wait switch
        {
            Wait.Frame => true,
            Wait.GameSeconds => timing.TimePrecise >= _resumeAt - FrameTiming.WaitTolerance,
            Wait.RealSeconds => timing.RealtimePrecise >= _resumeAt - FrameTiming.WaitTolerance,
            Wait.Other => _other!.IsDone,
            Wait.Until => EvaluateUntil(),
            _ => true,
        };
    }

    /// <summary>
    /// A throwing condition ends the routine; returning false then keeps Step from being called.
    /// </summary>
    private bool EvaluateUntil()
    {
        try
        {
            return _until!();
        }
        catch (Exception e)
        {
            Log.Error(e);
            IsDone = true;
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(FrameTiming timing)
    {
        while (!IsDone)
        {
            var current = _nested is { Count: > 0 } ? _nested.Peek() : _body;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed and cannot catch it.
                Log.Error(e);
                IsDone = true;
                return;
            }
            if (!moved)
            {
                // The outer iterator goes on in this same call, so finishing a nested one costs no
                // frame.
                if (_nested is { Count: > 0 }) { _nested.Pop(); continue; }
                IsDone = true;
                return;
            }
            _yieldFrame = timing.FrameCount;
            switch (current.Current)
            {
                case null:
                    _wait = Wait.Frame;
                    return;
                case WaitSeconds s:
                    _wait = Wait.GameSeconds;
                    _resumeAt = timing.TimePrecise + s.Seconds;
                    return;
                case WaitRealSeconds r:
                    _wait = Wait.RealSeconds;
                    _resumeAt = timing.RealtimePrecise + r.Seconds;
                    return;
                case Routine other:
                    _wait = Wait.Other;
                    _other = other;
                    return;
                case WaitUntil u:
                    _wait = Wait.Until;
                    _until = u.Condition;
                    return;
                case IEnumerator inner:
                    (_nested ??= new Stack<IEnumerator>()).Push(inner);
                    continue;
                // A yielded value of another type waits one frame, as null does.
                default:
                    _wait = Wait.Frame;
                    return;
            }
        }
    }
}
