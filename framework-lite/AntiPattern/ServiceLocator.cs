using Engine;

namespace Quarvel.Lite.AntiPattern;

/// <summary>
/// One process-wide registry of services keyed by the type named at registration (not the object's runtime
/// type). A type is registered once; there is no unregistering. Refusals and misses are logged as warnings.
/// Main thread only.
/// </summary>
public sealed class ServiceLocator
{
    private readonly Dictionary<Type, object> _registeredServices;
    private readonly List<object> _indestructibleInstances;

    private ServiceLocator()
    {
        _registeredServices = new Dictionary<Type, object>();
        _indestructibleInstances = new List<object>();
    }

    public static ServiceLocator Instance { get; } = new();

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>; a second registration of the same type is refused with a warning.</summary>
    public void RegisterService<T>(T service)
    {
        if (_registeredServices.ContainsKey(typeof(T)))
        {
            Log.Warning("Service of type " + typeof(T).FullName + " already registered!");
            return;
        }
        _registeredServices.Add(typeof(T), service!);
    }

    /// <summary>The service registered under <typeparamref name="T"/>; false with a warning when there is none.</summary>
    public bool TryGetService<T>(out T? service)
    {
        if (_registeredServices.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        Log.Warning("Service of type " + typeof(T).FullName + " not found!");
        service = default;
        return false;
    }

    /// <summary>Keeps <paramref name="obj"/> referenced (once) for the life of the process.</summary>
    public void AddToIndestructible(object obj)
    {
        if (!_indestructibleInstances.Contains(obj)) _indestructibleInstances.Add(obj);
    }

    public void RemoveFromNonDestroyable(object obj) => _indestructibleInstances.Remove(obj);
}
