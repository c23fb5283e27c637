using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The component and data asset types (abstract ones too, for references) that one runtime's authored files may
/// name, by simple or full name: those of the engine and of the assemblies its options declare
/// (<see cref="EngineOptions.AuthoredAssemblies"/>). Built on first use; safe to read from a loading thread.
/// </summary>
internal sealed class TypeDirectory
{
    // What each assembly holds never changes, so the scan is shared by every runtime.
    private static readonly ConcurrentDictionary<Assembly, Type[]> s_authoredTypesOf = new();

    private readonly Assembly[] _assemblies;
    private readonly Lazy<(Dictionary<string, Type> ByName, Dictionary<string, List<Type>> BySimpleName)> _maps;

    public TypeDirectory(IReadOnlyList<Assembly> declared)
    {
        var assemblies = new List<Assembly> { typeof(Component).Assembly };
        foreach (var a in declared)
        {
            ArgumentNullException.ThrowIfNull(a, nameof(declared));
            if (!assemblies.Contains(a)) assemblies.Add(a);
        }
        _assemblies = assemblies.ToArray();
        Searched = string.Join(", ", _assemblies.Select(static a => a.GetName().Name));
        _maps = new Lazy<(Dictionary<string, Type>, Dictionary<string, List<Type>>)>(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The assemblies searched, by name, for error messages: "Convoy.Engine, Convoy.Game".</summary>
    public string Searched { get; }

    /// <summary>
    /// The component or data asset type named <paramref name="name"/>, in the declared assemblies or else in
    /// <paramref name="alsoIn"/>; null with a reason when there is none or the simple name is ambiguous.
    /// </summary>
    public Type? Find(string name, out string? problem, Assembly? alsoIn = null)
    {
        var (byName, bySimple) = _maps.Value;
        var found = Find(byName, bySimple, name, out problem);
        if (found is not null || problem is not null || alsoIn is null || Array.IndexOf(_assemblies, alsoIn) >= 0) return found;
        var types = s_authoredTypesOf.GetOrAdd(alsoIn, AuthoredTypesOf);
        Type? match = null;
        foreach (var t in types)
        {
            if (t.FullName == name) return t;
            if (t.Name != name) continue;
            if (match is not null)
            {
                problem = $"type name '{name}' is ambiguous ({match.FullName}, {t.FullName}); use the full name";
                return null;
            }
            match = t;
        }
        return match;
    }

    private static Type? Find(Dictionary<string, Type> byName, Dictionary<string, List<Type>> bySimple, string name, out string? problem)
    {
        problem = null;
        if (byName.TryGetValue(name, out var full)) return full;
        if (!bySimple.TryGetValue(name, out var candidates)) return null;
        if (candidates.Count == 1) return candidates[0];
        problem = $"type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
        return null;
    }

    /// <summary>The message for a name <see cref="Find"/> did not know: "unknown component type 'X' (searched ...)".</summary>
    public string Unknown(string what, string name, Assembly? alsoIn = null)
    {
        string searched = alsoIn is null || Array.IndexOf(_assemblies, alsoIn) >= 0 ? Searched : Searched + ", " + alsoIn.GetName().Name;
        return $"unknown {what} type '{name}' (searched {searched}; the engine options' authored assemblies name the others)";
    }

    private (Dictionary<string, Type>, Dictionary<string, List<Type>>) Build()
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in _assemblies)
        {
            foreach (var type in s_authoredTypesOf.GetOrAdd(assembly, AuthoredTypesOf))
            {
                if (type.FullName is { } fullName) byName.TryAdd(fullName, type);
                if (!bySimple.TryGetValue(type.Name, out var list)) bySimple.Add(type.Name, list = new List<Type>(1));
                if (!list.Contains(type)) list.Add(type);
            }
        }
        return (byName, bySimple);
    }

    private static Type[] AuthoredTypesOf(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        var authored = new List<Type>();
        foreach (var type in types)
        {
            if (type is null || type.IsGenericTypeDefinition) continue;
            if (typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type)) authored.Add(type);
        }
        return authored.ToArray();
    }
}
