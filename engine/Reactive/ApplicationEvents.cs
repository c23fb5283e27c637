using R3;

namespace Engine.Reactive;

/// <summary>
/// The application's pause, focus and quit notifications of the calling thread's runtime as R3 streams. Each
/// property builds a stream bound to the runtime running now; subscribing adds a handler, disposing removes it.
/// </summary>
public static class ApplicationEvents
{
    /// <summary>True when the application is paused, false when it resumes.</summary>
    public static Observable<bool> Pause
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return Observable.FromEvent<bool>(h => runtime.PauseChanged += h, h => runtime.PauseChanged -= h);
        }
    }

    /// <summary>True when the window gains focus, false when it loses it.</summary>
    public static Observable<bool> Focus
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return Observable.FromEvent<bool>(h => runtime.FocusChanged += h, h => runtime.FocusChanged -= h);
        }
    }

    /// <summary>One value when the application quits, then completion.</summary>
    public static Observable<Unit> Quit
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return Observable.FromEvent(h => runtime.Quitting += h, h => runtime.Quitting -= h).Take(1);
        }
    }
}
