using System.Numerics;
using System.Reflection;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quarvel.Lite.Utils;

/// <summary>
/// Resolves the "$type" names of stored values against an allow-list, so that a save file edited outside
/// the game cannot make the reader construct an arbitrary type. Allowed: plain types of this system's own
/// assemblies (named "Convoy.*" or "Quarvel.*"), the standard value types and strings, and arrays and the
/// standard generic collections of allowed types. Only assemblies already loaded are considered; nothing
/// is loaded because a file names it. A refused name throws <see cref="JsonSerializationException"/>,
/// which the save system reads as a conversion failure.
/// </summary>
internal sealed class SaveTypeBinder : DefaultSerializationBinder
{
    public static readonly SaveTypeBinder Instance = new();

    private static readonly Assembly CoreLibrary = typeof(object).Assembly;

    private static readonly HashSet<Type> StandardTypes =
    [
        typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
    ];

    private static readonly HashSet<Type> StandardGenerics =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Nullable<>), typeof(KeyValuePair<,>),
    ];

    public override Type BindToType(string? assemblyName, string typeName)
    {
        string qualified = string.IsNullOrEmpty(assemblyName) ? typeName : typeName + ", " + assemblyName;
        Type? type = null;
        try
        {
            type = Type.GetType(qualified, ResolveAssembly, ResolveType, throwOnError: false);
        }
        catch (ArgumentException)
        {
        }
        catch (FileLoadException)
        {
        }
        catch (TypeLoadException)
        {
        }
        if (type is null || !IsAllowed(type)) throw new JsonSerializationException($"The type '{qualified}' is not allowed in save data.");
        return type;
    }

    /// <summary>True when values of <paramref name="type"/> may be created from save data.</summary>
    public static bool IsAllowed(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 && IsAllowed(type.GetElementType()!);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (!StandardGenerics.Contains(definition) && !IsOwnType(definition)) return false;
            foreach (var argument in type.GetGenericArguments())
                if (!IsAllowed(argument)) return false;
            return true;
        }
        if (type.IsPrimitive || StandardTypes.Contains(type)) return type != typeof(IntPtr) && type != typeof(UIntPtr);
        if (type.IsEnum && type.Assembly == CoreLibrary) return true;
        return IsOwnType(type);
    }

    private static bool IsOwnType(Type type) =>
        IsOwnAssembly(type.Assembly.GetName().Name)
        && !type.IsAbstract
        // Live engine objects belong to scenes, never to save data.
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject);

    private static bool IsOwnAssembly(string? name) =>
        name is not null && (name.StartsWith("Convoy.", StringComparison.Ordinal) || name.StartsWith("Quarvel.", StringComparison.Ordinal));

    private static Assembly? ResolveAssembly(AssemblyName name)
    {
        if (name.Name is null) return null;
        if (name.Name == CoreLibrary.GetName().Name) return CoreLibrary;
        if (!IsOwnAssembly(name.Name)) return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetName().Name == name.Name) return assembly;
        return null;
    }

    private static Type? ResolveType(Assembly? assembly, string name, bool ignoreCase) =>
        (assembly ?? CoreLibrary).GetType(name, throwOnError: false, ignoreCase);
}
