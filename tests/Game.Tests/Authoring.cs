/*
 * Reads and writes instance fields by name through reflection, public or not, so that tests can
 * reach fields they cannot access directly; a name found nowhere in the type or its bases throws
 * MissingFieldException.
 */
using System.Reflection;

namespace Game.Tests;

/// <summary>Sets authored fields by name, as the scene loader does, for fixtures built in code.</summary>
internal static class Authoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var info = FindField(target.GetType(), field)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        info.SetValue(target, value);
        return target;
    }

    public static object? Get(this object target, string field)
    {
        var info = FindField(target.GetType(), field)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        return info.GetValue(target);
    }

    /// <summary>
    /// The cast unboxes value types, so TValue must be the field's exact type: an int field read as
    /// float throws InvalidCastException.
    /// </summary>
    public static TValue Get<TValue>(this object target, string field) => (TValue)target.Get(field)!;

    private static FieldInfo? FindField(Type? type, string name)
    {
        // GetField does not return the private fields of base types, so each level is searched in
        // turn; the most derived match wins.
        for (; type is not null; type = type.BaseType)
        {
            var info = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (info is not null) return info;
        }
        return null;
    }
}
