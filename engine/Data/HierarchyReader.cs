/*
 * Turns authored JSON entries into SceneObject trees whose roots and ids collect in the load
 * context's scope. BuildRoot recurses through Build, which applies an entry's keys at once, while
 * AddComponent attaches each component and queues it with its entry in _pending. The caller then
 * drains that queue, either in one go with SetFields or by index with SetField followed by
 * ClearPending, as SceneBuild does to spread the work over frames. Roots that refer to each other
 * must all be built before the first field is set. A bad entry throws with its JSON path and
 * nothing is rolled back, so the scope and queue stay partly filled.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>
/// Builds detached object hierarchies from authored entries in two passes: every object and component
/// first (so references can point anywhere in the file), then the components' fields.
/// </summary>
internal sealed class HierarchyReader
{
    private static readonly string[] ComponentKeys = ["component", "enabled", "fields"];
    /// <summary>
    /// Kept in build order. Two entries for the same component of a template instance are both
    /// queued, so their fields are applied in file order.
    /// </summary>
    private readonly List<(Component Component, JObject Entry)> _pending = new();
    private readonly LoadContext _ctx;

    public HierarchyReader(LoadContext ctx) => _ctx = ctx;

    /// <summary>
    /// The context must have been created with a scope; with none, building a root fails on a null
    /// reference.
    /// </summary>
    private HierarchyScope Scope => _ctx.Scope!;

    /// <summary>Builds one root entry (and its descendants) into the scope; <paramref name="fileRoot"/> when the entry is the whole file (a template), which may name its schema.</summary>
    public SceneObject BuildRoot(JToken entry, bool fileRoot = false)
    {
        var root = Build(entry, null, fileRoot);
        // Added only after the whole subtree is built, and only for top-level entries; descendants
        // are reached through their root or by id.
        Scope.Roots.Add(root);
        return root;
    }

    /// <summary>Sets the fields of every component built so far; the second pass.</summary>
    public void SetFields()
    {
        for (int i = 0; i < _pending.Count; i++) SetField(i);
        _pending.Clear();
    }

    /// <summary>Components built so far whose fields wait for the second pass.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The second pass one component at a time, in build order; <see cref="ClearPending"/> ends it.</summary>
    public void SetField(int index)
    {
        // The entry stays in the list, so indices and PendingCount hold steady while a caller
        // steps through them with its own counter.
        var (component, entry) = _pending[index];
        AuthoredReader.SetFields(component, entry, _ctx, ComponentKeys);
    }

    /// <summary>
    /// Call only after the last index has been set; components still queued would keep the values
    /// they were built with.
    /// </summary>
    public void ClearPending() => _pending.Clear();

    private SceneObject Build(JToken token, Transform? parent, bool fileRoot = false)
    {
        if (token is not JObject entry) throw _ctx.Fail(token, $"expected an object entry, found {AuthoredReader.Found(token)}");
        SceneObject o;
        bool fromTemplate = false;
        // Looked up ahead of the key loop because the object must exist before any key is applied:
        // "name" or "components" may stand before "template" in the file and still change the
        // copy.
        if (entry["template"] is { } templateToken)
        {
            if (templateToken.Type != JTokenType.String) throw _ctx.Fail(templateToken, "\"template\" must be a template path such as \"Enemies/Jeep\"");
            string path = (string)templateToken!;
            if (path.StartsWith(AuthoredReader.TemplatePrefix, StringComparison.Ordinal)) path = path[AuthoredReader.TemplatePrefix.Length..];
            var template = _ctx.Store.LoadTemplateFor(path, templateToken, _ctx);
            o = Templates.TemplateCopier.Copy(template);
            // The copy is made without a parent, so it is attached here; CreateDetached below
            // takes the parent directly.
            if (parent is not null) parent.AddChildInternal(o.Transform);
            fromTemplate = true;
        }
        else
        {
            o = SceneObject.CreateDetached("Object", parent);
        }

        foreach (var property in entry.Properties())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "template":
                    break;
                // Children are built with fileRoot false, so a schema key on a nested object
                // reaches the default case and is rejected.
                case JsonFiles.SchemaKey when fileRoot:
                    break;
                case "name":
                    o.Name = value.Type == JTokenType.String ? (string)value! : throw _ctx.Fail(value, "\"name\" must be a string");
                    break;
                case "id":
                    // HierarchyScope.Resolve splits a reference at '/' and looks up only a
                    // non-empty first segment as an id, so an id such as "a/b" or "" could never
                    // be found.
                    if (value.Type != JTokenType.String || ((string)value!).Length == 0 || ((string)value!).Contains('/'))
                        throw _ctx.Fail(value, "\"id\" must be a non-empty string without '/'");
                    if (!Scope.AddId((string)value!, o)) throw _ctx.Fail(value, $"id '{(string)value!}' is used twice in this file");
                    break;
                case "layer":
                    o.Layer = ReadLayer(value);
                    break;
                case "active":
                    o.SetActive((bool)AuthoredReader.Read(value, typeof(bool), _ctx)!);
                    break;
                case "position":
                    o.Transform.LocalPosition = (Vector3)AuthoredReader.Read(value, typeof(Vector3), _ctx)!;
                    break;
                case "rotation":
                    o.Transform.LocalRotation = AuthoredReader.ReadQuaternion(value, _ctx, allowEulerArray: true);
                    break;
                case "scale":
                    o.Transform.LocalScale = (Vector3)AuthoredReader.Read(value, typeof(Vector3), _ctx)!;
                    break;
                case "components":
                    if (value is not JArray components) throw _ctx.Fail(value, "\"components\" must be an array");
                    foreach (var c in components) AddComponent(o, c, fromTemplate);
                    break;
                case "children":
                    if (value is not JArray children) throw _ctx.Fail(value, "\"children\" must be an array");
                    // Children are always added as new objects, also under a template copy; one
                    // that shares a name with a copied child does not override it.
                    foreach (var child in children) Build(child, o.Transform);
                    break;
                default:
                    throw _ctx.Fail(value, $"unknown key '{property.Name}' on an object (name, id, layer, active, position, rotation, scale, components, children, template)");
            }
        }
        return o;
    }

    private int ReadLayer(JToken value)
    {
        if (value.Type == JTokenType.Integer)
        {
            int layer = (int)AuthoredReader.Read(value, typeof(int), _ctx)!;
            return layer is >= 0 and <= 31 ? layer : throw _ctx.Fail(value, $"layer {layer} is outside 0..31");
        }
        // A quoted number is treated as a name: 7 is layer seven, while "7" is looked up among the
        // layer names.
        if (value.Type != JTokenType.String) throw _ctx.Fail(value, "\"layer\" must be a number 0..31 or a layer name");
        string name = (string)value!;
        int found = _ctx.Store.Runtime.Physics.Layers.NameToLayer(name);
        return found is >= 0 and <= 31 ? found : throw _ctx.Fail(value, $"unknown layer '{name}' (layers are named in data/Physics/Layers.json)");
    }

    private void AddComponent(SceneObject o, JToken token, bool fromTemplate)
    {
        if (token is not JObject entry) throw _ctx.Fail(token, $"expected a component entry {{ \"component\": \"TypeName\", ... }}, found {AuthoredReader.Found(token)}");
        if (entry["component"] is not { Type: JTokenType.String } typeToken)
            throw _ctx.Fail(entry, "a component entry needs \"component\": \"TypeName\"");
        string typeName = (string)typeToken!;
        var types = _ctx.Store.Types;
        var type = types.Find(typeName, out string? problem);
        if (type is null || !typeof(Component).IsAssignableFrom(type)) throw _ctx.Fail(typeToken, problem ?? types.Unknown("component", typeName));
        if (type == typeof(Transform)) throw _ctx.Fail(typeToken, "the transform is set with the object's position, rotation and scale");
        if (type.IsAbstract) throw _ctx.Fail(typeToken, $"{typeName} is abstract; name a concrete component type");

        // In a template instance, an entry of a type the instance already has overrides that component's fields.
        Component? component = fromTemplate ? o.GetComponent(type) : null;
        // An override needs the exact type. If the lookup for Enemy yields a subclass of it, that
        // component is left alone and a new Enemy is added.
        if (component is not null && component.GetType() != type) component = null;
        component ??= AuthoredReader.Construct(() => o.AddComponent(type), typeToken, _ctx, type);

        // Applied in the first pass, before any fields. Without the key the flag is untouched, so
        // an overridden component keeps what its template copy had.
        if (entry["enabled"] is { } enabled)
        {
            if (component is not Behaviour behaviour) throw _ctx.Fail(enabled, $"{typeName} is not a behaviour and has no enabled flag");
            behaviour.Enabled = (bool)AuthoredReader.Read(enabled, typeof(bool), _ctx)!;
        }
        // New and overridden components both wait here, since a "#" reference in the entry may
        // name an object that is built later.
        _pending.Add((component, entry));
    }
}
