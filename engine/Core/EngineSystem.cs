namespace Engine;

/// <summary>
/// A subsystem the frame loop drives (physics, animation, effects, cameras, UI, reactive glue). The runtime builds
/// its systems when it starts and runs them in its one written order within each phase
/// (<see cref="EngineRuntime.FrameSystems"/>); state without per-frame work is a plain service instead.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>After the physics-step hooks of one fixed step: advance the world, deliver contacts.</summary>
    protected internal virtual void PhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the timed routines and timed calls: animation, particles, video, audio.</summary>
    protected internal virtual void AfterRoutines(float deltaTime) { }

    /// <summary>After the late-update hooks: cameras, UI layout.</summary>
    protected internal virtual void AfterLateUpdate(float deltaTime) { }

    /// <summary>Last work of the frame before deferred destruction: per-frame reactive work.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A scene was unloaded and its objects destroyed.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
