/*
 * Copies in two passes over state held by one TemplateCopier per call. CopyStructure first builds
 * the whole tree of objects, transforms and components, noting each original with its copy in the
 * identity map and queuing component pairs. Copy then runs CopyFields over those pairs, and
 * CopyValue picks a treatment from the value's runtime type, recursing through containers, records
 * and structs. Fields must wait for the first pass, because a reference is remapped only if its
 * target is already in the map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Data;

namespace Engine.Templates;

/// <summary>
/// Deep-copies an object hierarchy as a detached hierarchy: each component is constructed fresh (constructor
/// defaults run) and its authored fields copied; references to objects and components inside the copied
/// hierarchy point to their copies, others stay; lists, arrays and plain records are copied; data assets and
/// resources are shared. No hook runs here: the caller attaches the copy.
/// </summary>
internal sealed class TemplateCopier
{
    /// <summary>
    /// Classification depends on the type alone, so results are kept across copies in this static,
    /// concurrent cache.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();
    /// <summary>
    /// Compares by identity, so two records that are equal by value still get two separate copies.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = new();
    private readonly AssetStore? _store;

    private TemplateCopier(AssetStore? store) => _store = store;

    /// <summary>A detached copy of <paramref name="original"/> and, through <paramref name="map"/>, of each of its objects and components.</summary>
    public static SceneObject Copy(SceneObject original) => Copy(original, out _);

    /// <summary>
    /// The map handed out is the copier's own dictionary, so besides objects and components it
    /// holds the records met in fields.
    /// </summary>
    public static SceneObject Copy(SceneObject original, out IReadOnlyDictionary<object, object> map)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        // Without a current runtime there is no store to ask, so CopyValue treats no record as
        // shared.
        var copier = new TemplateCopier(runtime is null ? null : AssetStore.Of(runtime));
        var root = copier.CopyStructure(original, null);
        foreach (var (from, to) in copier._components) copier.CopyFields(from, to);
        map = copier._map;
        return root;
    }

    private SceneObject CopyStructure(SceneObject original, Transform? parent)
    {
        var copy = SceneObject.CreateDetached(original.Name, parent);
        _map.Add(original, copy);
        copy.Layer = original.Layer;
        // Copies the object's own flag: a child that is inactive only through its parent stays
        // active itself.
        if (!original.ActiveSelf) copy.SetActive(false);
        var from = original.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        _map.Add(from, to);
        foreach (var component in original.Components)
        {
            // The transform was already mapped and filled above. A destroyed component gets no map
            // entry, so references to it keep pointing at the original.
            if (component is Transform || component.IsDestroyed) continue;
            var made = copy.AddComponent(component.GetType());
            if (component is Behaviour { Enabled: false }) ((Behaviour)made).Enabled = false;
            _map.Add(component, made);
            _components.Add((component, made));
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i).SceneObject;
            if (!child.IsDestroyed) CopyStructure(child, to);
        }
        return copy;
    }

    /// <summary>
    /// Both arguments must be of the same type, since the field list comes from the source; for a
    /// struct they are the same box.
    /// </summary>
    private void CopyFields(object from, object to)
    {
        foreach (var field in AuthoredType.For(from.GetType()).Fields)
            field.Set(to, CopyValue(field.Get(from)));
    }

    private object? CopyValue(object? value)
    {
        if (value is null) return null;
        var type = value.GetType();
        switch (KindOf(type))
        {
            case CopyKind.Keep:
                return value;
            case CopyKind.SceneReference:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Array:
            {
                var source = (Array)value;
                // A shallow clone is enough when elements are kept as they are, as in an int[];
                // other arrays are rebuilt element by element.
                if (KindOf(type.GetElementType()!) == CopyKind.Keep) return source.Clone();
                var array = Array.CreateInstance(type.GetElementType()!, source.Length);
                for (int i = 0; i < source.Length; i++) array.SetValue(CopyValue(source.GetValue(i)), i);
                return array;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                for (int i = 0; i < source.Count; i++) list.Add(CopyValue(source[i]));
                return list;
            }
            case CopyKind.Dictionary:
            {
                var source = (IDictionary)value;
                var dictionary = (IDictionary)Activator.CreateInstance(type)!;
                // Keys go over unchanged; only values pass through CopyValue.
                foreach (DictionaryEntry e in source) dictionary.Add(e.Key, CopyValue(e.Value));
                return dictionary;
            }
            case CopyKind.Record:
            {
                if (_store is not null && _store.IsShared(value)) return value;
                if (_map.TryGetValue(value, out var done)) return done;
                var copy = AuthoredType.For(type).Create();
                // Must precede CopyFields: if A refers to B and B back to A, the inner visit finds
                // A's copy here instead of recursing forever. It also keeps a record referenced
                // twice a single copy.
                _map.Add(value, copy);
                CopyFields(value, copy);
                return copy;
            }
            case CopyKind.StructRecord:
            {
                // The box handed in is already a private copy; replace its reference-holding fields.
                CopyFields(value, value);
                return value;
            }
            default:
                return value;
        }
    }

    private static CopyKind KindOf(Type type) => Kinds.GetOrAdd(type, static t => Classify(t));

    private static CopyKind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return CopyKind.Keep;
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return CopyKind.SceneReference;
        if (typeof(DataAsset).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type)) return CopyKind.Keep;
        // The copying loop uses one index, so arrays of higher rank are shared.
        if (type.IsArray) return type.GetArrayRank() == 1 ? CopyKind.Array : CopyKind.Keep;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            // Matches List<T> exactly; a class derived from it falls through to the last line.
            if (definition == typeof(List<>)) return CopyKind.List;
            if (definition == typeof(Dictionary<,>)) return CopyKind.Dictionary;
        }
        if (type.IsValueType) return HoldsReferences(type, 0) ? CopyKind.StructRecord : CopyKind.Keep;
        return AuthoredType.For(type).CanConstruct ? CopyKind.Record : CopyKind.Keep;
    }

    /// <summary>
    /// A struct of an int and a string gives false, as strings are immutable; adding a List field,
    /// even in a nested struct, gives true.
    /// </summary>
    private static bool HoldsReferences(Type type, int depth)
    {
        // The outer struct is depth 0, so a struct nested at depth 9 counts as holding references,
        // which leads to field-by-field copying rather than keeping the value.
        if (depth > 8) return true;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal) || ft.IsPointer) continue;
            if (!ft.IsValueType) return true;
            if (HoldsReferences(ft, depth + 1)) return true;
        }
        return false;
    }
}
