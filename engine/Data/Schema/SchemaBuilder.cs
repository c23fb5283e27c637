/*
 * Turns a list of component and data asset types into one JSON Schema document. Build fills a
 * shared map of named definitions that point at each other with "$ref", then writes a root that
 * picks one of them by the keys a file has. Field types go through ValueOf, which returns a schema
 * and, for enums and records, also adds their definitions to the map the first time they are met.
 * The map therefore grows until the last component and asset definition is made, and only then may
 * Build copy it out.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Engine.Data.Schema;

/// <summary>
/// Builds the schema document: one definition per component, data asset and record type, and one per value
/// shape, each written once and referenced. The cases follow the loader's own order of value types.
/// </summary>
internal sealed partial class SchemaBuilder
{
    private const string Draft = "http://json-schema.org/draft-07/schema#";
    private readonly IReadOnlyList<Type> _types;
    private readonly IReadOnlyList<string> _layerNames;
    /// <summary>
    /// Doubles as the record of what is already written: enum and record types are looked up here
    /// before they are built. Ordinal sorting keeps the output independent of the order in which
    /// types are met.
    /// </summary>
    private readonly SortedDictionary<string, JObject> _definitions = new(StringComparer.Ordinal);

    public SchemaBuilder(IReadOnlyList<Type> types, IReadOnlyList<string> layerNames)
    {
        _types = types;
        _layerNames = layerNames;
    }

    public JObject Build(string title)
    {
        // Transform is left out because an object entry writes its placement with "position",
        // "rotation" and "scale". Abstract types are left out because no entry can create one.
        var components = _types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform)).ToList();
        var assets = _types.Where(t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract).ToList();
        AddShapes();
        _definitions["buildList"] = Closed(new JObject
        {
            [JsonFiles.SchemaKey] = SchemaKey(),
            ["scenes"] = new JObject { ["type"] = "array", ["items"] = new JObject { ["type"] = "string", ["minLength"] = 1 }, ["uniqueItems"] = true },
        }, "The build's scenes by index, each a file under scenes/ without \".json\".", "scenes");
        _definitions["scene"] = Closed(new JObject
        {
            [JsonFiles.SchemaKey] = SchemaKey(),
            ["objects"] = new JObject { ["type"] = "array", ["items"] = Ref("object") },
        }, "A scene: its root objects.", "objects");
        _definitions["object"] = ObjectEntry(fileRoot: false);
        _definitions["templateFile"] = ObjectEntry(fileRoot: true);
        // The references made here point ahead to definitions that the two loops below add under
        // the same Key, so both must use the same prefix and the same lists.
        _definitions["componentEntry"] = Dispatch("component", components, "component", "A component entry: { \"component\": \"TypeName\", <field>: <value>, ... }.");
        _definitions["dataAsset"] = Dispatch("asset", assets, "asset", "A data asset: { \"asset\": \"TypeName\", <field>: <value>, ... }.");
        foreach (var type in components) _definitions[Key("component", type)] = ComponentDefinition(type);
        foreach (var type in assets) _definitions[Key("asset", type)] = AssetDefinition(type);

        // The tests run in order and the first match decides, so a file with both "objects" and
        // "asset" is checked as a scene and its "asset" key is flagged. Anything unmatched, an
        // array or a number included, is checked as a template, which demands an object.
        var root = new JObject
        {
            ["$schema"] = Draft,
            ["title"] = title,
            ["description"] = "An authored file: a scene ({ \"objects\": [...] }), a data asset ({ \"asset\": ... }), the build list ({ \"scenes\": [...] }) or a template (one object entry).",
            ["if"] = Requires("objects"),
            ["then"] = Ref("scene"),
            ["else"] = new JObject
            {
                ["if"] = Requires("asset"),
                ["then"] = Ref("dataAsset"),
                ["else"] = new JObject { ["if"] = Requires("scenes"), ["then"] = Ref("buildList"), ["else"] = Ref("templateFile") },
            },
        };
        // Copied last, because making component and asset definitions still adds enums and
        // records; adding to the map while it is enumerated would throw.
        var definitions = new JObject();
        foreach (var (name, definition) in _definitions) definitions[name] = definition;
        root["definitions"] = definitions;
        return root;
    }

    /// <summary>
    /// Only the root of a template file takes the schema key; its children use the "object"
    /// definition, which lacks it. No key is required, so an empty entry is valid.
    /// </summary>
    private JObject ObjectEntry(bool fileRoot)
    {
        var properties = new JObject();
        if (fileRoot) properties[JsonFiles.SchemaKey] = SchemaKey();
        properties["name"] = new JObject { ["type"] = "string" };
        // A slash is refused because HierarchyScope splits a reference at slashes and looks up
        // only the first segment as an id, so "a/b" could never be found. An id used twice is not
        // caught by this pattern.
        properties["id"] = new JObject { ["type"] = "string", ["pattern"] = "^[^/]+$", ["description"] = "A short name for references (\"#id\"), unique in the file." };
        properties["layer"] = Ref("layer");
        properties["active"] = new JObject { ["type"] = "boolean" };
        properties["position"] = Ref("vector3");
        properties["rotation"] = Ref("rotation");
        properties["scale"] = Ref("vector3");
        properties["components"] = new JObject { ["type"] = "array", ["items"] = Ref("componentEntry") };
        properties["children"] = new JObject { ["type"] = "array", ["items"] = Ref("object") };
        properties["template"] = new JObject { ["type"] = "string", ["description"] = "This object is a copy of templates/<Path>.json; its other keys override the copy's." };
        return Closed(properties, fileRoot ? "A template: its root object." : "An object: name, transform, components and children.");
    }

    /// <summary>An entry whose type is named by <paramref name="key"/>: the name is one of the types', and the entry is checked against that type.</summary>
    private JObject Dispatch(string key, List<Type> types, string prefix, string description)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var cases = new JArray();
        foreach (var type in types)
        {
            var accepted = NamesOf(type, types);
            names.UnionWith(accepted);
            // The "required" inside "if" matters: "properties" alone also passes when the key is
            // absent, so an entry without it would match each case and be checked against all the
            // types at once.
            cases.Add(new JObject
            {
                ["if"] = new JObject { ["required"] = new JArray(key), ["properties"] = new JObject { [key] = new JObject { ["enum"] = new JArray(accepted) } } },
                ["then"] = Ref(Key(prefix, type)),
            });
        }
        return new JObject
        {
            ["description"] = description,
            ["type"] = "object",
            ["required"] = new JArray(key),
            ["properties"] = new JObject { [key] = new JObject { ["enum"] = new JArray(names) } },
            ["allOf"] = cases,
        };
    }

    /// <summary>The full name always; the simple name too when no other type of the same kind shares it (the loader's rule).</summary>
    private static IEnumerable<string> NamesOf(Type type, List<Type> kind)
    {
        // With a single Door in namespace Game, both "Door" and "Game.Door" are accepted; with a
        // second Door in Tools, only "Game.Door" and "Tools.Door" are.
        var names = new List<string>(2);
        if (kind.Count(t => t.Name == type.Name) == 1) names.Add(type.Name);
        if (type.FullName is { } full && full != type.Name) names.Add(full);
        return names;
    }

    private JObject ComponentDefinition(Type type)
    {
        // The empty schema accepts any value, since Dispatch has already checked the name; the key
        // must still be listed or Closed would refuse it. It is not required, so the nested
        // "fields" object, checked against this same definition, can omit it.
        var properties = new JObject { ["component"] = new JObject() };
        if (typeof(Behaviour).IsAssignableFrom(type)) properties["enabled"] = new JObject { ["type"] = "boolean" };
        properties["fields"] = new JObject { ["$ref"] = "#/definitions/" + Key("component", type), ["description"] = "Fields whose names the format uses (component, enabled, fields)." };
        AddFields(properties, type);
        return Closed(properties, type.FullName!);
    }

    private JObject AssetDefinition(Type type)
    {
        var properties = new JObject { [JsonFiles.SchemaKey] = SchemaKey(), ["asset"] = new JObject() };
        properties["fields"] = new JObject { ["$ref"] = "#/definitions/" + Key("asset", type), ["description"] = "Fields whose names the format uses (asset, fields)." };
        AddFields(properties, type);
        return Closed(properties, type.FullName!);
    }

    private void AddFields(JObject properties, Type type)
    {
        // Reflection promises no field order, so the names are sorted to keep the text the same
        // between runs.
        foreach (var field in AuthoredType.For(type).Fields.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            // Hit only by fields named like a format key already in place, such as "enabled"; the
            // format's meaning wins.
            if (properties.ContainsKey(field.Name)) continue;
            properties[field.Name] = ValueOf(field.FieldType);
        }
    }

    /// <summary>What the loader reads into a field of <paramref name="type"/>.</summary>
    private JObject ValueOf(Type type)
    {
        // Unwrapped first, because a nullable is itself a generic struct and would otherwise end
        // up as a record. An int? becomes anyOf the int schema or null.
        if (Nullable.GetUnderlyingType(type) is { } inner) return OrNull(ValueOf(inner));
        if (type == typeof(string)) return new JObject { ["type"] = new JArray("string", "null") };
        if (type == typeof(bool)) return new JObject { ["type"] = "boolean" };
        if (type == typeof(float) || type == typeof(double)) return new JObject { ["type"] = "number" };
        if (type.IsEnum) return Ref(EnumDefinition(type));
        // bool, float and double are primitives too, so they have to be handled above this line or
        // they would be described as integers.
        if (type.IsPrimitive || type == typeof(decimal)) return Integer(type);
        if (type == typeof(Vector2)) return Ref("vector2");
        if (type == typeof(Vector3)) return Ref("vector3");
        if (type == typeof(Vector4)) return Ref("vector4");
        if (type == typeof(Quaternion)) return Ref("quaternion");
        if (type == typeof(Color4)) return Ref("color");
        if (type == typeof(Int2)) return Ref("int2");
        if (type == typeof(RectF)) return Ref("rect");
        // Scene and asset references come before the abstract check below, which would otherwise
        // turn a field of an abstract component or asset type into a plain resource reference.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return Described(Ref("objectReference"), type);
        if (typeof(DataAsset).IsAssignableFrom(type)) return Described(Ref("assetReference"), type);
        if (type.IsArray && type.GetArrayRank() == 1) return OrNull(new JObject { ["type"] = "array", ["items"] = ValueOf(type.GetElementType()!) });
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return OrNull(new JObject { ["type"] = "array", ["items"] = ValueOf(type.GetGenericArguments()[0]) });
            // JSON object keys are strings, so only string-keyed dictionaries are described as
            // objects with free keys.
            if (definition == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
                return OrNull(new JObject { ["type"] = "object", ["additionalProperties"] = ValueOf(type.GetGenericArguments()[1]) });
        }
        // These types cannot be built from written fields, so only a reference is offered.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            return Described(Ref("resourceReference"), type);
        var record = Ref(RecordDefinition(type));
        // A struct is written in place; a class may also be given as a resource reference.
        return type.IsValueType ? record : new JObject { ["anyOf"] = new JArray(record, Ref("resourceReference")) };
    }

    private string EnumDefinition(Type type)
    {
        // A flags enum with Red and Blue accepts "Red" and " Red , Blue " but not "Red,,Blue" or
        // an empty string. The anchors force a whole match, so a name that begins another name
        // does no harm. Other enums take exactly one name, without spaces around it.
        string key = Key("enum", type);
        if (_definitions.ContainsKey(key)) return key;
        var names = Enum.GetNames(type);
        string list = string.Join(", ", names);
        _definitions[key] = type.IsDefined(typeof(FlagsAttribute), inherit: false)
            ? new JObject
            {
                ["description"] = $"{type.Name}: one or more of {list}, separated by commas.",
                ["type"] = "string",
                ["pattern"] = $"^\\s*({Alternatives(names)})(\\s*,\\s*({Alternatives(names)}))*\\s*$",
            }
            : new JObject { ["description"] = $"{type.Name}: one of {list}.", ["enum"] = new JArray(names) };
        return key;
    }

    private static string Alternatives(string[] names) => string.Join("|", names.Select(Regex.Escape));

    /// <summary>A plain record: its fields by name, or (a positional record) its constructor's parameters by name or in order.</summary>
    private string RecordDefinition(Type type)
    {
        // Finding the key also ends recursion: a Node holding a List<Node> meets its own
        // placeholder and gets a reference to it, and the finished definition replaces the
        // placeholder afterwards.
        string key = Key("record", type);
        if (_definitions.ContainsKey(key)) return key;
        _definitions[key] = new JObject(); // placed first: a record may contain itself
        var info = AuthoredType.For(type);
        // Auto-property backing fields are not authored, so a purely positional record has no
        // fields here. One authored field is enough to send the type down the by-name path below.
        if (info.Fields.Length == 0 && AuthoredReader.BindingConstructor(type) is { } constructor)
        {
            var parameters = constructor.GetParameters();
            var byName = new JObject();
            var inOrder = new JArray();
            foreach (var p in parameters)
            {
                // Built twice because a JToken has one parent; definitions nested inside are still
                // written only once.
                byName[p.Name!] = ValueOf(p.ParameterType);
                inOrder.Add(ValueOf(p.ParameterType));
            }
            var required = new JArray(parameters.Where(p => !p.HasDefaultValue).Select(p => p.Name!));
            var asObject = new JObject { ["type"] = "object", ["properties"] = byName, ["additionalProperties"] = false };
            if (required.Count > 0) asObject["required"] = required;
            // An "items" array checks elements by position. For (float Min, float Max = 1) the
            // object form needs "Min" and the array form holds one or two numbers; C# puts
            // optional parameters last, so the count of required ones serves as the minimum
            // length.
            _definitions[key] = new JObject
            {
                ["description"] = $"{type.Name}: {{ {string.Join(", ", parameters.Select(p => $"\"{p.Name}\": ..."))} }} or [{string.Join(", ", parameters.Select(p => p.Name))}].",
                ["anyOf"] = new JArray(asObject, new JObject
                {
                    ["type"] = "array",
                    ["items"] = inOrder,
                    ["additionalItems"] = false,
                    ["minItems"] = required.Count,
                }),
            };
            return key;
        }
        // Tested after the constructor case, since a positional class usually has no parameterless
        // constructor either. "not" with an empty schema refuses every value, so an editor flags
        // whatever is written and can show the description.
        if (!info.CanConstruct)
        {
            _definitions[key] = new JObject { ["description"] = $"{type.Name} has no parameterless constructor and cannot be authored.", ["not"] = new JObject() };
            return key;
        }
        var properties = new JObject();
        AddFields(properties, type);
        _definitions[key] = Closed(properties, type.FullName!);
        return key;
    }


    private static JObject Integer(Type type)
    {
        // Bounds are held as long so that uint's 4294967295 fits; a byte gets 0 to 255. Types not
        // listed, such as long and ulong, are only required to be integers.
        var schema = new JObject { ["type"] = "integer" };
        (long Min, long Max)? range = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => null,
        };
        if (range is { } r)
        {
            schema["minimum"] = r.Min;
            schema["maximum"] = r.Max;
        }
        return schema;
    }

    /// <summary>
    /// The kind keeps definitions of different sorts apart. An enum State nested in Game.Door has
    /// the full name "Game.Door+State" and gets the key "enum.Game.Door_State".
    /// </summary>
    private static string Key(string kind, Type type) => kind + "." + SafeInPointer(type.FullName ?? type.Name);

    // Every character but ASCII letters, digits, '.', '_' and '-' becomes '_'. A loop, not a generated regex: the
    // type directory reads every type of this assembly, and a regex type among them would load the regex library
    // into every game.
    private static string SafeInPointer(string name) => string.Create(name.Length, name, static (chars, source) =>
    {
        for (int i = 0; i < chars.Length; i++)
        {
            char c = source[i];
            chars[i] = char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_';
        }
    });

    /// <summary>
    /// Nothing checks that the definition exists, so a new name used here must also be added to the
    /// map.
    /// </summary>
    private static JObject Ref(string definition) => new() { ["$ref"] = "#/definitions/" + definition };

    /// <summary>
    /// Changes and returns the object it is given, so pass a fresh one. Draft-07 validators ignore
    /// keywords beside "$ref", which is harmless for a description but would silently drop a
    /// constraint.
    /// </summary>
    private static JObject Described(JObject schema, Type type)
    {
        schema["description"] = type.Name;
        return schema;
    }

    /// <summary>
    /// Wraps instead of adding a "type" to the schema, because a type beside "$ref" would be
    /// ignored.
    /// </summary>
    private static JObject OrNull(JObject schema) => new() { ["anyOf"] = new JArray(schema, new JObject { ["type"] = "null" }) };

    /// <summary>
    /// "required" passes for anything that is not an object, so without "type" an array at the root
    /// would count as a scene.
    /// </summary>
    private static JObject Requires(string key) => new() { ["type"] = "object", ["required"] = new JArray(key) };

    private static JObject SchemaKey() => new() { ["type"] = "string", ["description"] = "The JSON Schema this file is checked against in an editor." };

    /// <summary>
    /// Draft-07's "additionalProperties" sees only the "properties" beside it, so every allowed key
    /// must be in this one object, the format's own keys included; they cannot be moved to a shared
    /// base definition.
    /// </summary>
    private static JObject Closed(JObject properties, string description, params string[] required)
    {
        var schema = new JObject { ["description"] = description, ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (required.Length > 0) schema["required"] = new JArray(required);
        return schema;
    }
}
