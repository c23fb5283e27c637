using System.Collections.ObjectModel;
using System.Numerics;
using System.Reflection;
using Engine;
using Newtonsoft.Json.Serialization;

namespace Quarvel.Lite.Utils;

/// <summary>
/// The "$type" names of stored values, checked both ways against one allow-list, so that a save file edited
/// outside the game cannot make the reader construct a type of its choosing, and the writer never stores a
/// value that the reader would refuse. Allowed: the standard value types and strings, enums, arrays and the
/// standard generic collections of allowed types, and the types marked <see cref="SaveDataAttribute"/> or named
/// in <see cref="FrameworkLiteSettings.SaveDataTypes"/> (never a component or a scene object). Only assemblies
/// already loaded are considered; nothing is loaded because a file names it.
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

    // Collections the reader rebuilds exactly as the writer wrote them. Stack<> is left out: it is written top
    // first and would be read back upside down.
    private static readonly HashSet<Type> StandardGenerics =
    [
        typeof(Nullable<>), typeof(KeyValuePair<,>),
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(LinkedList<>),
        typeof(SortedSet<>), typeof(SortedDictionary<,>), typeof(SortedList<,>),
        typeof(Collection<>), typeof(ReadOnlyCollection<>), typeof(ReadOnlyDictionary<,>),
    ];

    public override Type BindToType(string? assemblyName, string typeName)
    {
        string qualified = Qualified(assemblyName, typeName);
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
        if (type is null || !IsAllowed(type)) throw new SaveTypeRefusedException(qualified);
        return type;
    }

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!IsAllowed(serializedType)) throw new SaveTypeRefusedException(serializedType.FullName + ", " + serializedType.Assembly.GetName().Name);
        base.BindToName(serializedType, out assemblyName, out typeName);
    }

    /// <summary>True when values of <paramref name="type"/> may be created from save data.</summary>
    public static bool IsAllowed(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 && IsAllowed(type.GetElementType()!);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (!StandardGenerics.Contains(definition) && !IsMarked(definition)) return false;
            foreach (var argument in type.GetGenericArguments())
                if (!IsAllowed(argument)) return false;
            return true;
        }
        if (type.IsPrimitive) return type != typeof(IntPtr) && type != typeof(UIntPtr);
        // An enum has no constructor to run; one from an assembly that is already loaded is harmless.
        if (StandardTypes.Contains(type) || type.IsEnum) return true;
        return IsMarked(type);
    }

    private static bool IsMarked(Type type) =>
        !type.IsAbstract
        && !type.IsInterface
        // Live engine objects belong to scenes, never to save data.
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject)
        && (type.IsDefined(typeof(SaveDataAttribute), inherit: false) || FrameworkLiteSettings.Instance.ListsSaveDataType(type));

    private static string Qualified(string? assemblyName, string typeName) =>
        string.IsNullOrEmpty(assemblyName) ? typeName : typeName + ", " + assemblyName;

    // Only assemblies the process has already loaded; a file cannot make it load one.
    private static Assembly? ResolveAssembly(AssemblyName name)
    {
        if (name.Name is null) return null;
        if (name.Name == CoreLibrary.GetName().Name) return CoreLibrary;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetName().Name == name.Name) return assembly;
        return null;
    }

    private static Type? ResolveType(Assembly? assembly, string name, bool ignoreCase) =>
        (assembly ?? CoreLibrary).GetType(name, throwOnError: false, ignoreCase);
}
