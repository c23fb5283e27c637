using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Data.Schema;

/// <summary>
/// Writes the JSON Schema (draft-07) of the authored file format for a given set of component and data asset
/// types, so that an editor offers completion and flags a misspelt field or a value of the wrong shape while a
/// designer types. It mirrors what the loader accepts; what only a load can tell (references that resolve,
/// constructor checks, ids used twice) is left to the loader. The text is deterministic: the same types give
/// the same bytes, so a committed copy can be checked against the code.
/// </summary>
public static class AuthoredSchema
{
    /// <summary>The file name of the schema inside the assets folder's "schema" folder.</summary>
    public const string FileName = "authored.schema.json";

    /// <summary>
    /// The schema for every file authored against the component and data asset types of <paramref name="assemblies"/>
    /// (the engine's own are always included); <paramref name="layerNames"/> are offered for "layer".
    /// </summary>
    public static string Write(string title, IEnumerable<Assembly> assemblies, IEnumerable<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(layerNames);
        var set = new HashSet<Assembly>(assemblies) { typeof(Component).Assembly };
        var types = set.SelectMany(ExportedTypes)
            .Where(t => !t.IsGenericTypeDefinition && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)))
            .Distinct()
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        var root = new SchemaBuilder(types, layerNames.Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList()).Build(title);
        using var text = new StringWriter { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2 })
            root.WriteTo(writer);
        return text + "\n";
    }

    // Every type, as the loader finds them: authored files may name internal components too.
    private static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
