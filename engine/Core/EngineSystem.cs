namespace Engine;

/// <summary>
/// A subsystem the frame loop drives (physics, animation, effects, cameras, UI, reactive glue). Systems are
/// added on first use with <see cref="EngineRuntime.GetSystem{T}"/> and run in ascending <see cref="Order"/>
/// within each phase.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>Position within a phase; lower runs first.</summary>
    public virtual int Order => 0;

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
