using Engine;

namespace Quarvel.Lite.AntiPattern;

/// <summary>
/// Base of components of which one instance per type is wanted. <see cref="Instance"/> creates one on demand
/// (on a new object named "&lt;" + the type's full name + "&gt;"); a second instance created later removes itself
/// or its object (<see cref="MultipleInstanceDestroyStrategy"/>). The instance survives scene loads unless
/// <see cref="IsPersistent"/> says otherwise. Once the application quits nothing more is created.
/// Subclasses that override the creation, destruction or quit hooks call the base.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>, new()
{
    private static T? _instance;
    private static bool _applicationQuit;

    /// <summary>How a second instance of <typeparamref name="T"/> is removed.</summary>
    public enum DestroyStrategy
    {
        /// <summary>Destroy only the second component; its object stays.</summary>
        Component = 0,

        /// <summary>Destroy the second component's whole object.</summary>
        SceneObject = 1,
    }

    /// <summary>The instance in use, created when there is none; none once the application has started quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (!_instance.Exists() && !IsQuitting())
            {
                var owner = new SceneObject("<" + typeof(T).FullName + ">");
                _instance = owner.AddComponent<T>();
                if (_instance.IsPersistent()) owner.KeepAcrossLoads();
            }
            return _instance.Exists() ? _instance : null;
        }
    }

    /// <summary>Whether the instance's object survives scene loads; true by default.</summary>
    protected virtual bool IsPersistent() => true;

    /// <summary>What a second instance destroys; <see cref="DestroyStrategy.Component"/> by default.</summary>
    protected virtual DestroyStrategy MultipleInstanceDestroyStrategy => DestroyStrategy.Component;

    protected override void OnCreate()
    {
        if (!_instance.Exists())
        {
            _instance = (T)this;
            if (!IsPersistent()) return;
            if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
            else Log.Warning("QUARVEL LITE: " + typeof(T).FullName + " on '" + SceneObject.Name + "' is not on a root object, so it is not kept across scene loads.");
            return;
        }
        if (_instance == this) return;
        if (MultipleInstanceDestroyStrategy == DestroyStrategy.SceneObject) SceneObject.Destroy();
        else this.Destroy();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationQuit() => _applicationQuit = true;

    private static bool IsQuitting() => _applicationQuit || EngineRuntime.CurrentOrNull?.Platform.IsQuitting == true;
}
