using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Engine.Data;

/// <summary>
/// Component and data asset types (abstract ones too, for references) by simple or full name, over every loaded assembly that builds on the
/// engine. The map is built once and rebuilt when another assembly loads; a name it misses first pulls in
/// the assemblies the loaded ones reference (a game assembly nothing has touched yet).
/// </summary>
internal static class TypeDirectory
{
    private static readonly object Gate = new();
    private static Dictionary<string, Type>? s_byName;
    private static Dictionary<string, List<Type>>? s_bySimpleName;
    private static bool s_referencesLoaded;

    static TypeDirectory()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) =>
        {
            lock (Gate) s_byName = null;
        };
    }

    /// <summary>The component or data asset type named <paramref name="name"/>; null with a reason when there is none or the simple name is ambiguous.</summary>
    public static Type? Find(string name, out string? problem)
    {
        var type = Lookup(name, out problem);
        if (type is not null || problem is not null) return type;
        lock (Gate)
        {
            if (s_referencesLoaded) return null;
            s_referencesLoaded = true;
        }
        LoadReferencedAssemblies();
        return Lookup(name, out problem);
    }

    private static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        Dictionary<string, Type> byName;
        Dictionary<string, List<Type>> bySimple;
        lock (Gate)
        {
            if (s_byName is null) Build();
            byName = s_byName!;
            bySimple = s_bySimpleName!;
        }
        if (byName.TryGetValue(name, out var full)) return full;
        if (!bySimple.TryGetValue(name, out var candidates)) return null;
        if (candidates.Count == 1) return candidates[0];
        problem = $"type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
        return null;
    }

    private static void Build()
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!BuildsOnEngine(assembly)) continue;
            foreach (var type in TypesOf(assembly))
            {
                if (type is null || type.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)) continue;
                if (type.FullName is { } fullName) byName.TryAdd(fullName, type);
                if (!bySimple.TryGetValue(type.Name, out var list)) bySimple.Add(type.Name, list = new List<Type>(1));
                if (!list.Contains(type)) list.Add(type);
            }
        }
        s_byName = byName;
        s_bySimpleName = bySimple;
    }

    private static bool BuildsOnEngine(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine) return true;
        if (assembly.IsDynamic) return false;
        string? engineName = engine.GetName().Name;
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (reference.Name == engineName) return true;
        return false;
    }

    private static IEnumerable<Type?> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.GetName().Name is { } n) seen.Add(n);
            if (BuildsOnEngine(a)) pending.Push(a);
        }
        if (Assembly.GetEntryAssembly() is { } entry) pending.Push(entry);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name)) continue;
                try
                {
                    var loaded = Assembly.Load(reference);
                    if (BuildsOnEngine(loaded)) pending.Push(loaded);
                }
                catch (IOException)
                {
                }
                catch (BadImageFormatException)
                {
                }
            }
        }
        LoadEngineAssembliesBesideTheApplication(seen);
        lock (Gate) s_byName = null;
    }

    /// <summary>
    /// The compiler keeps a project reference in an assembly's metadata only when a type of it is used, so an
    /// application whose scenes name components of a library it never touches in code would miss that library.
    /// The assemblies shipped beside the application that build on the engine are loaded too (read from their
    /// metadata first, so unrelated libraries are never loaded).
    /// </summary>
    private static void LoadEngineAssembliesBesideTheApplication(HashSet<string> seen)
    {
        string? engineName = typeof(Component).Assembly.GetName().Name;
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (IOException)
        {
            return;
        }
        foreach (var file in files)
        {
            if (seen.Contains(Path.GetFileNameWithoutExtension(file))) continue;
            try
            {
                if (!ReferencesAssembly(file, engineName)) continue;
                var loaded = Assembly.Load(AssemblyName.GetAssemblyName(file));
                if (loaded.GetName().Name is { } n) seen.Add(n);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool ReferencesAssembly(string file, string? name)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return false;
        var metadata = pe.GetMetadataReader();
        if (!metadata.IsAssembly) return false;
        foreach (var handle in metadata.AssemblyReferences)
            if (metadata.StringComparer.Equals(metadata.GetAssemblyReference(handle).Name, name ?? "")) return true;
        return false;
    }
}
