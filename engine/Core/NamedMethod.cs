using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A parameterless instance method named in code or in authored data (timed calls, button bindings), bound to a
/// delegate once so that calling it costs no reflection. Public and non-public methods of the target's type count;
/// a method that returns a value is called and its value dropped. A failing call throws its own exception.
/// </summary>
internal static class NamedMethod
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Methods = new();

    /// <summary>The method <paramref name="name"/> of <paramref name="target"/> as an action; none when its type has no such method.</summary>
    public static Action? Bind(object target, string name)
    {
        var method = Methods.GetOrAdd((target.GetType(), name), static key =>
            key.Type.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null || method.ContainsGenericParameters) return null;
        if (method.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        return () =>
        {
            try
            {
                method.Invoke(target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
            }
        };
    }
}
