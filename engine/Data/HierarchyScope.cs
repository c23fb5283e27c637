using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>
/// The objects of one scene or template file, for "#" references: "#Id" or "#Name/Child/Grandchild" picks an
/// object, a last segment naming a component type ("#Piece/Enemy") picks that component. In a template paths
/// start at the root object ("#", "#/" and "#/EnemyBase" are the root and its component); in a scene the first
/// name is a root object's. An id (the entry's "id") is the first segment in either.
/// </summary>
internal sealed class HierarchyScope
{
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);

    public HierarchyScope(bool singleRoot) => SingleRoot = singleRoot;

    public bool SingleRoot { get; }

    public List<SceneObject> Roots { get; } = new();

    public bool AddId(string id, SceneObject o) => _ids.TryAdd(id, o);

    public object? Resolve(string path, Type fieldType, JToken token, LoadContext ctx)
    {
        string text = "#" + path;
        var segments = path.Split('/');
        SceneObject? current = null;
        int start = 0;
        if (segments[0].Length > 0 && _ids.TryGetValue(segments[0], out var byId))
        {
            current = byId;
            start = 1;
        }
        else if (SingleRoot)
        {
            current = Roots.Count > 0 ? Roots[0] : null;
            if (segments[0].Length == 0) start = 1;
        }
        else
        {
            if (segments[0].Length == 0) throw ctx.Fail(token, $"'{text}' names no object; a scene path starts with a root object's name or an id");
            foreach (var root in Roots)
                if (root.Name == segments[0]) { current = root; break; }
            if (current is null) throw ctx.Fail(token, $"unknown reference '{text}': no root object or id '{segments[0]}'");
            start = 1;
        }
        if (current is null) throw ctx.Fail(token, $"unknown reference '{text}'");
        for (int i = start; i < segments.Length; i++)
        {
            string segment = segments[i];
            if (segment.Length == 0) continue;
            var child = current.Transform.Find(segment);
            if (child is not null)
            {
                current = child.SceneObject;
                continue;
            }
            if (i == segments.Length - 1 && ComponentType(segment, ctx) is { } componentType)
            {
                var component = current.GetComponent(componentType)
                    ?? throw ctx.Fail(token, $"unknown reference '{text}': '{current.Name}' has no {segment}");
                return Narrow(component, fieldType, token, ctx, text);
            }
            throw ctx.Fail(token, $"unknown reference '{text}': '{current.Name}' has no child or component '{segment}'");
        }
        return Narrow(current, fieldType, token, ctx, text);
    }

    private static Type? ComponentType(string name, LoadContext ctx)
    {
        var type = ctx.Store.Types.Find(name, out _);
        return type is not null && typeof(Component).IsAssignableFrom(type) ? type : null;
    }

    /// <summary>The object, its transform or its component that a field of <paramref name="fieldType"/> takes from <paramref name="target"/>.</summary>
    public static object Narrow(object target, Type fieldType, JToken token, LoadContext ctx, string text)
    {
        if (fieldType.IsInstanceOfType(target)) return target;
        if (target is Component c && fieldType == typeof(SceneObject)) return c.SceneObject;
        if (target is SceneObject o && typeof(Component).IsAssignableFrom(fieldType))
        {
            if (fieldType == typeof(Component))
                throw ctx.Fail(token, $"'{text}' is an object; name the component, e.g. \"{text}/Transform\"");
            return o.GetComponent(fieldType) ?? throw ctx.Fail(token, $"'{text}' has no {fieldType.Name}");
        }
        throw ctx.Fail(token, $"'{text}' is a {target.GetType().Name}, not a {fieldType.Name}");
    }
}
