using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The authored fields of a type, found once: public instance fields and fields marked
/// <see cref="AuthoredAttribute"/>, inherited ones included, without <see cref="NotAuthoredAttribute"/>,
/// read-only fields, delegates and the engine's own bookkeeping.
/// </summary>
internal sealed class AuthoredType
{
    private static readonly ConcurrentDictionary<Type, AuthoredType> Cache = new();

    private readonly Dictionary<string, AuthoredField> _byName;

    private AuthoredType(Type type)
    {
        Type = type;
        var fields = new List<AuthoredField>();
        _byName = new Dictionary<string, AuthoredField>(StringComparer.Ordinal);
        // Walk from the most derived type up so a derived field hides a base field of the same name.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(DataAsset) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsAuthored(f) || _byName.ContainsKey(f.Name)) continue;
                var field = new AuthoredField(f);
                _byName.Add(f.Name, field);
                fields.Add(field);
            }
        }
        Fields = fields.ToArray();
        Constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    public AuthoredField[] Fields { get; }

    /// <summary>The parameterless constructor of a class; none for structs (their default is used) and for classes without one.</summary>
    public ConstructorInfo? Constructor { get; }

    /// <summary>A struct, or a class with a parameterless constructor.</summary>
    public bool CanConstruct => Type.IsValueType || Constructor is not null;

    public static AuthoredType For(Type type) => Cache.GetOrAdd(type, static t => new AuthoredType(t));

    public AuthoredField? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance with its constructor defaults.</summary>
    public object Create() => Type.IsValueType ? Activator.CreateInstance(Type)! : Constructor!.Invoke(null);

    private static bool IsAuthored(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic) return false;
        if (f.IsDefined(typeof(NotAuthoredAttribute), inherit: false)) return false;
        if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        return f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), inherit: false);
    }
}
