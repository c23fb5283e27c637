using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Injection;

/// <summary>Calls the <see cref="InjectAttribute"/> methods of objects with services from a container (and caller-supplied arguments first).</summary>
internal static class Injector
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> MethodsByType = new();

    /// <summary>The injection methods of <paramref name="type"/>, those of base types first.</summary>
    public static MethodInfo[] MethodsOf(Type type) => MethodsByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var methods = new List<MethodInfo>();
        foreach (var c in chain)
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(InjectAttribute), inherit: false)) methods.Add(m);
        return methods.ToArray();
    });

    /// <summary>
    /// Injects <paramref name="target"/>. A parameter takes the first unused caller argument of a fitting type,
    /// else the container's service, else its default value; a method with an unresolvable parameter is skipped
    /// with an error naming it. An exception from a method is logged. Returns false when anything failed.
    /// </summary>
    public static bool Inject(object target, IServiceProvider services, object?[]? callerArguments = null)
    {
        var methods = MethodsOf(target.GetType());
        bool ok = true;
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            var values = new object?[parameters.Length];
            bool[]? used = callerArguments is null ? null : new bool[callerArguments.Length];
            bool resolved = true;
            for (int i = 0; i < parameters.Length && resolved; i++)
            {
                var p = parameters[i];
                if (TryTakeCallerArgument(p.ParameterType, callerArguments, used, out var value))
                {
                    values[i] = value;
                    continue;
                }
                value = services.GetService(p.ParameterType);
                if (value is not null) values[i] = value;
                else if (p.HasDefaultValue) values[i] = p.DefaultValue;
                else
                {
                    Log.Error($"Cannot inject {Describe(target)}: {method.Name} needs a {p.ParameterType.FullName} ('{p.Name}') and the scene's container has no binding for it.");
                    resolved = false;
                }
            }
            if (!resolved)
            {
                ok = false;
                continue;
            }
            try
            {
                method.Invoke(target, values);
            }
            catch (TargetInvocationException e)
            {
                ok = false;
                Log.Error(e.InnerException ?? e);
            }
        }
        return ok;
    }

    private static bool TryTakeCallerArgument(Type type, object?[]? arguments, bool[]? used, out object? value)
    {
        value = null;
        if (arguments is null || used is null) return false;
        for (int i = 0; i < arguments.Length; i++)
        {
            if (used[i] || arguments[i] is not { } a || !type.IsInstanceOfType(a)) continue;
            used[i] = true;
            value = a;
            return true;
        }
        return false;
    }

    private static string Describe(object target) => target is Component c ? c.ToString() : target.GetType().Name;
}
