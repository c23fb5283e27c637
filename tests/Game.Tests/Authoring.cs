using System.Reflection;

namespace Game.Tests;

/// <summary>Sets a component's authored field by name, as the scene loader would.</summary>
internal static class Authoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var info = FindField(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        info.SetValue(target, value);
        return target;
    }

    public static TValue Get<TValue>(this object target, string field)
    {
        var info = FindField(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        return (TValue)info.GetValue(target)!;
    }

    public static TValue Get<TValue>(this object target, string field) => (TValue)target.Get(field)!;

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (f is not null) return f;
        }
        return null;
    }
}
