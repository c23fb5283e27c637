using System.Reflection;

namespace Engine.Diagnostics;

/// <summary>
/// The options objects the debug panel shows. Each public instance property of a registered object is a
/// value and each public instance method without arguments is a button; <see cref="OptionCategoryAttribute"/>
/// groups them ("General" when absent) and <see cref="OptionSortAttribute"/> orders them within a group.
/// <see cref="Options"/> is sorted by category name, then priority, then registration and declaration order.
/// Each runtime has one (<see cref="EngineRuntime.DebugOptions"/>), which the host's debug panel shows.
/// </summary>
public sealed class DebugOptionsRegistry
{
    public const string DefaultCategory = "General";

    private readonly object _gate = new();
    private readonly List<object> _objects = new();
    private DebugOption[] _options = [];

    /// <summary>Every option of every registered object, in display order. A new array after each change; do not modify it.</summary>
    public IReadOnlyList<DebugOption> Options
    {
        get { lock (_gate) return _options; }
    }

    /// <summary>Grows by one with every <see cref="Add"/> or <see cref="Remove"/> that changed the registry.</summary>
    public int Version { get; private set; }

    /// <summary>Registers <paramref name="options"/>; adding the same object again does nothing. Throws <see cref="ArgumentNullException"/> for none.</summary>
    public void Add(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (_gate)
        {
            foreach (var o in _objects)
                if (ReferenceEquals(o, options)) return;
            _objects.Add(options);
            Rebuild();
        }
    }

    /// <summary>Unregisters <paramref name="options"/>; false when it was not registered.</summary>
    public bool Remove(object options)
    {
        lock (_gate)
        {
            int i = _objects.FindIndex(o => ReferenceEquals(o, options));
            if (i < 0) return false;
            _objects.RemoveAt(i);
            Rebuild();
            return true;
        }
    }

    public bool Contains(object options)
    {
        lock (_gate) return _objects.Exists(o => ReferenceEquals(o, options));
    }

    private void Rebuild()
    {
        var list = new List<DebugOption>();
        int order = 0;
        foreach (var owner in _objects)
        {
            var members = new List<MemberInfo>();
            var type = owner.GetType();
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) members.Add(p);
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (!m.IsSpecialName && m.DeclaringType != typeof(object) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters) members.Add(m);
            members.Sort(static (a, b) => DeclarationOrder(a).CompareTo(DeclarationOrder(b)));
            foreach (var member in members)
            {
                string category = member.GetCustomAttribute<OptionCategoryAttribute>()?.Category ?? DefaultCategory;
                int priority = member.GetCustomAttribute<OptionSortAttribute>()?.Priority ?? 0;
                list.Add(member is PropertyInfo p
                    ? new DebugOption(owner, p, category, priority, order++)
                    : new DebugOption(owner, (MethodInfo)member, category, priority, order++));
            }
        }
        list.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.Category, b.Category);
            if (c != 0) return c;
            c = a.SortPriority.CompareTo(b.SortPriority);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        _options = list.ToArray();
        Version++;
    }

    // Base-class members come after the type's own, each group in source order. A property is placed by its
    // getter, so properties and methods share one token table and interleave as written.
    private static long DeclarationOrder(MemberInfo m)
    {
        int depth = 0;
        for (var t = m.ReflectedType; t is not null && t != m.DeclaringType; t = t.BaseType) depth++;
        int token = m is PropertyInfo p ? p.GetMethod!.MetadataToken : m.MetadataToken;
        return ((long)depth << 32) | (uint)token;
    }
}
