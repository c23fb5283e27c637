/*
 * Reflects over a behaviour's runtime type once and caches the result, shared by its instances.
 * Behaviour.Hooks fetches it through For, and BehaviourRegistry reads the flags and order to
 * choose which lists a behaviour joins and where.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type so the loop only calls real work.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool CollisionBegan { get; private init; }
    public bool TriggerEntered { get; private init; }
    /// <summary>
    /// One flag for three hooks: overriding any of them puts the behaviour on the list that gets
    /// every application broadcast.
    /// </summary>
    public bool ApplicationEvents { get; private init; }

    /// <summary>Where the type's per-frame hooks run (<see cref="UpdateOrderAttribute"/>); 0 when undeclared.</summary>
    public int Order { get; private init; }

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        Update = Overrides(t, nameof(Behaviour.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate)),
        PhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
        CollisionBegan = Overrides(t, nameof(Behaviour.OnCollisionBegan)),
        TriggerEntered = Overrides(t, nameof(Behaviour.OnTriggerEntered)),
        ApplicationEvents = Overrides(t, nameof(Behaviour.OnApplicationPause)) || Overrides(t, nameof(Behaviour.OnApplicationFocus)) || Overrides(t, nameof(Behaviour.OnApplicationQuit)),
        Order = t.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0,
    });

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the hooks are protected internal. The lookup is by name
        // alone, so an overload of a hook name makes GetMethod throw.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // DeclaringType is the most derived class that overrides the hook, so an override
        // inherited from an intermediate base counts too.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
