/*
 * Converts JSON tokens into .NET values by the declared type of the field, parameter or element
 * that receives them, and reports a mismatch through ctx.Fail at the offending token. SetFields
 * matches the keys of an object to fields and calls Read for each value; Read picks a converter by
 * type, and the converters for arrays, lists, dictionaries and records call Read or SetFields
 * again for what they contain. References leave this recursion through ctx.Scope for objects of
 * the same file and through ctx.Store for templates, assets and resources, which may load further
 * files. The class keeps no state of its own, so everything that varies travels in the arguments.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>Turns authored JSON values into field values of the expected type, strictly.</summary>
internal static class AuthoredReader
{
    /// <summary>
    /// Prefixes are matched by exact case and the text after them is the path, without folder or
    /// extension: "asset:Weapons/Gun" asks the store for "Weapons/Gun", which it reads from
    /// data/Weapons/Gun.json.
    /// </summary>
    public const string TemplatePrefix = "template:";
    public const string AssetPrefix = "asset:";
    public const string ResourcePrefix = "resource:";

    /// <summary>
    /// Sets the authored fields of <paramref name="target"/> from the keys of <paramref name="entry"/>, skipping
    /// <paramref name="reserved"/> keys; a "fields" object (when "fields" is reserved) sets fields whose names the format uses.
    /// Returns the target (a new box for structs).
    /// </summary>
    public static object SetFields(object target, JObject entry, LoadContext ctx, ReadOnlySpan<string> reserved)
    {
        // The fields come from the target's runtime type. A field whose key is absent keeps the
        // value construction gave it.
        var info = AuthoredType.For(target.GetType());
        foreach (var property in entry.Properties())
        {
            if (IsReserved(property.Name, reserved))
            {
                if (property.Name == "fields")
                {
                    if (property.Value is not JObject escaped) throw ctx.Fail(property.Value, "\"fields\" must be an object of field names and values");
                    // The inner call reserves nothing, so a field that shares its name with a
                    // format key can still be set. With "asset" and "fields" reserved, { "asset":
                    // "T", "fields": { "asset": "x" } } skips the outer "asset" and writes "x" to
                    // the field named asset.
                    target = SetFields(target, escaped, ctx, ReadOnlySpan<string>.Empty);
                }
                continue;
            }
            var field = info.Find(property.Name) ?? throw ctx.Fail(property.Value, $"unknown field '{property.Name}' on {target.GetType().Name}");
            // A struct target is changed inside its box, so callers must go on with the returned
            // object and not with a copy unboxed earlier.
            field.Set(target, Read(property.Value, field.FieldType, ctx));
        }
        return target;
    }

    private static bool IsReserved(string name, ReadOnlySpan<string> reserved)
    {
        foreach (var r in reserved)
            if (r == name) return true;
        return false;
    }

    public static object? Read(JToken token, Type type, LoadContext ctx)
    {
        // Nullable types are unwrapped before the null test below, so null is accepted for an int?
        // and refused for an int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return token.Type == JTokenType.Null ? null : Read(token, inner, ctx);
        if (token.Type == JTokenType.Null)
        {
            if (type.IsValueType) throw ctx.Fail(token, $"null is not a value for a {Describe(type)}");
            return null;
        }
        // The order of these tests matters. A string field keeps its text even if it starts with a
        // reference prefix, and bool, float and double are primitives too, so they must be handled
        // before the IsPrimitive test sends the rest to Integer.
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string)token! : throw ctx.Fail(token, $"expected a string, found {Found(token)}");
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? (bool)token : throw ctx.Fail(token, $"expected true or false, found {Found(token)}");
        if (type == typeof(float)) return (float)Number(token, ctx);
        if (type == typeof(double)) return Number(token, ctx);
        if (type.IsEnum) return ReadEnum(token, type, ctx);
        if (type.IsPrimitive || type == typeof(decimal)) return Integer(token, type, ctx);
        if (type == typeof(Vector2)) { var v = Numbers(token, 2, 2, ctx); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(token, 3, 3, ctx); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(token, 4, 4, ctx); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(token, ctx, allowEulerArray: false);
        if (type == typeof(Color4)) return ReadColor(token, ctx);
        if (type == typeof(Int2))
        {
            var a = token as JArray;
            if (a is null || a.Count != 2) throw ctx.Fail(token, $"expected [x, y] integers, found {Found(token)}");
            // Integer returns a box of exactly the requested type, which is what lets these casts
            // unbox to int.
            return new Int2((int)Integer(a[0], typeof(int), ctx), (int)Integer(a[1], typeof(int), ctx));
        }
        if (type == typeof(RectF)) { var v = Numbers(token, 4, 4, ctx); return new RectF(v[0], v[1], v[2], v[3]); }
        // Scene objects, components and data assets are classes that would otherwise reach
        // ReadRecord, so they are caught here and can be given only as references, not written
        // inline.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return ReadObjectReference(token, type, ctx);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAssetReference(token, type, ctx);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(token, type.GetElementType()!, ctx);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return ReadList(token, type, ctx);
            if (definition == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)) return ReadDictionary(token, type, ctx);
        }
        // This test comes before the refusal below so that a field of an interface, abstract or
        // object type can still be filled from a resource. Arrays, lists and string-keyed
        // dictionaries have already returned and do not take this form.
        if (token.Type == JTokenType.String && ((string)token!).StartsWith(ResourcePrefix, StringComparison.Ordinal) && !type.IsValueType)
            return ReadResource(token, type, ctx);
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw ctx.Fail(token, $"fields of type {Describe(type)} cannot be authored");
        return ReadRecord(token, type, ctx);
    }

    /// <summary>
    /// Accepts four numbers or { "euler": [x, y, z] }. A bare array of three counts as Euler
    /// degrees only when the caller allows it; Read does not, so a Quaternion field given [0, 90,
    /// 0] fails for having too few numbers.
    /// </summary>
    public static Quaternion ReadQuaternion(JToken token, LoadContext ctx, bool allowEulerArray)
    {
        if (token is JObject o)
        {
            // Exactly one key is allowed, so a misspelt or extra key beside "euler" is reported
            // and not ignored.
            if (o.Count != 1 || o["euler"] is not { } euler)
                throw ctx.Fail(token, "expected a rotation as [x, y, z, w] or { \"euler\": [x, y, z] } (degrees)");
            var e = Numbers(euler, 3, 3, ctx);
            return Rotations.FromEuler(e[0], e[1], e[2]);
        }
        if (allowEulerArray && token is JArray { Count: 3 })
        {
            var e = Numbers(token, 3, 3, ctx);
            return Rotations.FromEuler(e[0], e[1], e[2]);
        }
        var q = Numbers(token, 4, 4, ctx, allowEulerArray ? "[x, y, z] Euler degrees, [x, y, z, w] or { \"euler\": [x, y, z] }" : "[x, y, z, w] or { \"euler\": [x, y, z] }");
        var quaternion = new Quaternion(q[0], q[1], q[2], q[3]);
        // The limit is on the squared length, so anything shorter than 0.001 is refused, because
        // normalizing a zero quaternion has no meaningful result. Other lengths are scaled to one:
        // [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (quaternion.LengthSquared() < 1e-6f) throw ctx.Fail(token, "a rotation quaternion cannot be zero");
        return Quaternion.Normalize(quaternion);
    }

    private static Color4 ReadColor(JToken token, LoadContext ctx)
    {
        if (token.Type == JTokenType.String)
        {
            return Color4.TryParseHex((string)token!, out var parsed)
                ? parsed
                : throw ctx.Fail(token, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{(string)token!}\"");
        }
        var c = Numbers(token, 3, 4, ctx, "a colour [r, g, b], [r, g, b, a] (0..1) or \"#RRGGBB(AA)\"");
        // Numbers has ensured three or four entries, and a missing fourth means opaque: [1, 0.5,
        // 0] gets alpha 1.
        return new Color4(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private static double Number(JToken token, LoadContext ctx)
    {
        // Whole numbers are accepted where a fraction is allowed, so 3 reads as 3.0, but the text
        // "3" is refused.
        if (token.Type is JTokenType.Integer or JTokenType.Float) return (double)token;
        throw ctx.Fail(token, $"expected a number, found {Found(token)}");
    }

    private static object Integer(JToken token, Type type, LoadContext ctx)
    {
        // The test is on how the number is written: 3.0 is a Float token and is refused even
        // though its value is whole.
        if (token.Type != JTokenType.Integer) throw ctx.Fail(token, $"expected a whole number, found {Found(token)}");
        try
        {
            // The parsed value is a long, or a BigInteger when it exceeds a long. 300 for a byte
            // raises OverflowException, and a BigInteger, which is not IConvertible, raises
            // InvalidCastException; both become the same error below.
            return Convert.ChangeType(((JValue)token).Value!, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw ctx.Fail(token, $"{token} does not fit a {Describe(type)}");
        }
    }

    private static float[] Numbers(JToken token, int min, int max, LoadContext ctx, string? shape = null)
    {
        // The returned array is as long as the JSON array, from min to max entries. Callers may
        // index below min freely but must check Length beyond it. A given shape replaces the
        // default wording in the error.
        if (token is not JArray a || a.Count < min || a.Count > max)
            throw ctx.Fail(token, $"expected {shape ?? (min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers")}, found {Found(token)}");
        var values = new float[a.Count];
        for (int i = 0; i < values.Length; i++) values[i] = (float)Number(a[i], ctx);
        return values;
    }

    private static object ReadEnum(JToken token, Type type, LoadContext ctx)
    {
        if (token.Type != JTokenType.String) throw ctx.Fail(token, $"expected a {type.Name} name ({string.Join(", ", Enum.GetNames(type))}), found {Found(token)}");
        string text = (string)token!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // IsDefined matches a string against names with exact case, so numeric text such as
            // "1" is refused although Enum.Parse would take it. Without the Flags attribute the
            // part must be the whole text: "Red, Blue" gives the part "Red", 3 characters against
            // 9, and fails, as does a name with spaces around it. Empty text yields one empty
            // part, which is no name.
            if (!Enum.IsDefined(type, part) || (!flags && part.Length != text.Length))
                throw ctx.Fail(token, $"'{text}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        return Enum.Parse(type, text);
    }

    private static object? ReadObjectReference(JToken token, Type type, LoadContext ctx)
    {
        // A token that is not a string becomes empty text, matches no prefix and ends at the
        // general error, which shows what was found.
        string text = token.Type == JTokenType.String ? (string)token! : "";
        if (text.StartsWith('#'))
        {
            // Data asset files are read with a context that has no scope, so "#" references cannot
            // be used in them.
            if (ctx.Scope is null) throw ctx.Fail(token, $"'{text}' refers to an object, but this file has no objects");
            return ctx.Scope.Resolve(text[1..], type, token, ctx);
        }
        if (text.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            // This may load another file before returning. The root can come back with its fields
            // still unset when that template is being loaded further up the call chain, so only
            // the reference should be used here.
            var root = ctx.Store.LoadTemplateFor(text[TemplatePrefix.Length..], token, ctx);
            return HierarchyScope.Narrow(root, type, token, ctx, text);
        }
        throw ctx.Fail(token, $"expected a reference to a {type.Name} (\"#Path/To/Object\", \"#Path/{type.Name}\" or \"template:Path\"), found {Found(token)}");
    }

    private static object? ReadAssetReference(JToken token, Type type, LoadContext ctx)
    {
        string text = token.Type == JTokenType.String ? (string)token! : "";
        if (text.StartsWith(AssetPrefix, StringComparison.Ordinal))
        {
            // The store loads the asset as any DataAsset, so the field's own type is checked on
            // the next line. In a cycle where A refers to B and B to A, B receives the A whose
            // fields are still being read.
            var asset = ctx.Store.LoadAssetFor(text[AssetPrefix.Length..], token, ctx);
            return type.IsInstanceOfType(asset) ? asset : throw ctx.Fail(token, $"'{text}' is a {asset.GetType().Name}, not a {type.Name}");
        }
        if (text.StartsWith(ResourcePrefix, StringComparison.Ordinal)) return ReadResource(token, type, ctx);
        throw ctx.Fail(token, $"expected a data asset reference \"asset:Path\" for a {type.Name}, found {Found(token)}");
    }

    private static object ReadResource(JToken token, Type type, LoadContext ctx)
    {
        // Callers have already checked that the token is a string with the resource prefix.
        string path = ((string)token!)[ResourcePrefix.Length..];
        object? resource;
        try
        {
            resource = ctx.Store.LoadResource(path, type);
        }
        catch (AuthoredDataException)
        {
            // This exception already names the place inside the resource's own file, so it passes
            // unchanged; wrapping it would point at the reference instead. Other failures, such as
            // the ArgumentException for a path with "..", are reported at the reference.
            throw;
        }
        catch (Exception e)
        {
            throw ctx.Fail(token, $"resource '{path}' cannot be loaded as a {type.Name}: {e.Message}");
        }
        return resource ?? throw ctx.Fail(token, $"no resource '{path}' of type {type.Name} under resources/");
    }

    private static Array ReadArray(JToken token, Type element, LoadContext ctx)
    {
        if (token is not JArray a) throw ctx.Fail(token, $"expected an array of {Describe(element)}, found {Found(token)}");
        var array = Array.CreateInstance(element, a.Count);
        // Read decides about null entries, so null is kept in an array of strings and refused in
        // an array of ints. An empty JSON array gives an empty array, not null.
        for (int i = 0; i < a.Count; i++) array.SetValue(Read(a[i], element, ctx), i);
        return array;
    }

    private static IList ReadList(JToken token, Type listType, LoadContext ctx)
    {
        var element = listType.GetGenericArguments()[0];
        if (token is not JArray a) throw ctx.Fail(token, $"expected an array of {Describe(element)}, found {Found(token)}");
        // The count is passed as the list's capacity, so the list starts empty and is filled by
        // Add.
        var list = (IList)Activator.CreateInstance(listType, a.Count)!;
        foreach (var item in a) list.Add(Read(item, element, ctx));
        return list;
    }

    private static IDictionary ReadDictionary(JToken token, Type type, LoadContext ctx)
    {
        var valueType = type.GetGenericArguments()[1];
        if (token is not JObject o) throw ctx.Fail(token, $"expected an object of names to {Describe(valueType)}, found {Found(token)}");
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var p in o.Properties()) dictionary.Add(p.Name, Read(p.Value, valueType, ctx));
        return dictionary;
    }

    private static object ReadRecord(JToken token, Type type, LoadContext ctx)
    {
        var info = AuthoredType.For(type);
        // Having even one authored field sends a type down the field route, whatever constructors
        // it has. The constructor route needs a type with no such fields and a public constructor
        // that takes parameters.
        if (info.Fields.Length == 0 && BindingConstructor(type) is { } constructor) return ReadConstructed(token, constructor, ctx);
        if (!info.CanConstruct) throw ctx.Fail(token, $"{Describe(type)} has no parameterless constructor, so it cannot be authored");
        if (token is not JObject o) throw ctx.Fail(token, $"expected an object of {type.Name} fields, found {Found(token)}");
        return SetFields(Construct(info.Create, token, ctx, type), o, ctx, ReadOnlySpan<string>.Empty);
    }

    /// <summary>Records without authored fields (positional records) are built through their widest public constructor.</summary>
    internal static ConstructorInfo? BindingConstructor(Type type)
    {
        ConstructorInfo? best = null;
        // The strict comparison keeps the first constructor found among equally wide ones, and a
        // type with only a parameterless constructor gives null.
        foreach (var c in type.GetConstructors())
            if (c.GetParameters().Length > 0 && (best is null || c.GetParameters().Length > best.GetParameters().Length)) best = c;
        return best;
    }

    private static object ReadConstructed(JToken token, ConstructorInfo constructor, LoadContext ctx)
    {
        var parameters = constructor.GetParameters();
        var args = new object?[parameters.Length];
        var type = constructor.DeclaringType!;
        if (token is JArray a)
        {
            // Array entries fill parameters by position and trailing ones may be left to their
            // defaults. For (x, y, z = 0), [1, 2] gives z its default, while one entry or four
            // entries fail.
            if (a.Count > parameters.Length || a.Count < parameters.Count(p => !p.HasDefaultValue))
                throw ctx.Fail(token, $"expected {type.Name} as [{string.Join(", ", parameters.Select(p => p.Name))}]");
            for (int i = 0; i < parameters.Length; i++)
                args[i] = i < a.Count ? Read(a[i], parameters[i].ParameterType, ctx) : parameters[i].DefaultValue;
        }
        else if (token is JObject o)
        {
            // Unknown keys are checked before any argument is read, and names must match the
            // parameters by exact case.
            foreach (var p in o.Properties())
                if (Array.FindIndex(parameters, x => x.Name == p.Name) < 0) throw ctx.Fail(p.Value, $"unknown field '{p.Name}' on {type.Name}");
            for (int i = 0; i < parameters.Length; i++)
            {
                // An explicit null is still a token, so it goes to Read and does not select the
                // default; only an absent key does.
                if (o[parameters[i].Name!] is { } value) args[i] = Read(value, parameters[i].ParameterType, ctx);
                else if (parameters[i].HasDefaultValue) args[i] = parameters[i].DefaultValue;
                else throw ctx.Fail(token, $"{type.Name} needs '{parameters[i].Name}'");
            }
        }
        else
        {
            throw ctx.Fail(token, $"expected {type.Name} as an object or an array, found {Found(token)}");
        }
        // The arguments were read outside this call, so their errors keep their own position and
        // only failures of the constructor itself are reported at the whole value.
        return Construct(() => constructor.Invoke(args), token, ctx, type);
    }

    /// <summary>Runs a constructor of authored code, reporting its failure at the value being read.</summary>
    public static T Construct<T>(Func<T> make, JToken token, LoadContext ctx, Type type)
    {
        try
        {
            // Reflection wraps whatever the constructor threw, so the first handler reports the
            // inner message. Exceptions thrown directly are translated only for the three listed
            // kinds, and others pass through.
            return make();
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw ctx.Fail(token, $"constructing {type.Name} failed: {inner.Message}");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            throw ctx.Fail(token, $"constructing {type.Name} failed: {e.Message}");
        }
    }

    /// <summary>
    /// The offending value as an error shows it. A long text where it does not belong is shown by its length only:
    /// it is often a key or a secret pasted into the wrong field, and errors reach logs and screens.
    /// </summary>
    public static string Found(JToken token) => token.Type switch
    {
        JTokenType.String when ((string)token!).Length > ShownTextLength => $"a text of {((string)token!).Length} characters",
        JTokenType.String => $"\"{(string)token!}\"",
        JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => token.ToString(),
        JTokenType.Array => $"an array of {((JArray)token).Count}",
        JTokenType.Object => "an object",
        JTokenType.Null => "null",
        _ => token.Type.ToString(),
    };

    /// <summary>
    /// The limit is inclusive: a text of 12 characters is quoted in full, one of 13 appears as "a
    /// text of 13 characters".
    /// </summary>
    private const int ShownTextLength = 12;

    /// <summary>
    /// Cuts the arity mark from a generic name and describes its arguments in turn, so Dictionary`2
    /// of string and int reads "Dictionary&lt;String, Int32&gt;".
    /// </summary>
    private static string Describe(Type type) => type.IsGenericType
        ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>"
        : type.Name;
}
