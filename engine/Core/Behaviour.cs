using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. For an object in a loaded scene the hooks run
/// in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time the object is active in the hierarchy (at once when
/// it is created or loaded active), even when the behaviour is disabled;</item>
/// <item><see cref="OnActivate"/> whenever the behaviour becomes enabled and its object active in the hierarchy;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next frame (or before the next frame
/// updates), before its first <see cref="OnUpdate"/>;</item>
/// <item>every frame <see cref="OnPhysicsStep"/> (per fixed step), <see cref="OnUpdate"/>, then after the timed
/// routines <see cref="OnLateUpdate"/>; physics callbacks after each step;</item>
/// <item><see cref="OnDeactivate"/> whenever it stops being enabled and active; <see cref="OnDestroyed"/> at the
/// end of the frame in which it or its object was destroyed (only if <see cref="OnCreate"/> ran).</item>
/// </list>
/// Behaviours of one frame run their every-frame, after-frame and physics-step hooks in their declared order
/// (<see cref="UpdateOrderAttribute"/>, lower first); within one order, by their place in the authored file. A
/// behaviour that reads what another computes in the same frame declares an order after it, so that moving components
/// in a file cannot change play.
/// Hooks run on the main thread; an exception in one is logged and the frame goes on.
/// Timed routines stop when the object is deactivated or destroyed, not when the behaviour is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Created && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Created { get; set; }
    internal bool Activated { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal BehaviourHooks Hooks => BehaviourHooks.For(GetType());

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnCollisionBegan(Collision collision) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a timed routine on this behaviour and runs it at once up to its first wait. A routine may
    /// yield <c>null</c> (wait one frame), <see cref="WaitSeconds"/> (game time), <see cref="WaitRealSeconds"/>,
    /// another <see cref="Routine"/> or an <see cref="IEnumerator"/> (run it as a nested routine and wait for it),
    /// or <see cref="WaitUntil"/>. Fails with a logged error when the object is not active.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => EngineRuntime.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every timed routine this behaviour started.</summary>
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> on this behaviour after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => EngineRuntime.Current.TimedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending timed call of this behaviour to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => EngineRuntime.Current.TimedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => EngineRuntime.Current.TimedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.Current.TimedCalls.IsPending(this, methodName);
}
