namespace Engine.Physics;

/// <summary>
/// Layer names and the collision matrix of the running engine's physics world, from the authored table
/// <c>assets/data/Physics/Layers.json</c> (see <see cref="PhysicsLayerTable"/>). A damaged table throws
/// <see cref="Data.AuthoredDataException"/> naming the file and the fault. Authored files that give a layer by name
/// ask the loading runtime's physics system the same way.
/// </summary>
public static class PhysicsLayers
{
    private static PhysicsLayerTable Table => EngineRuntime.Current.Physics.Layers;

    /// <summary>The layer named <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Table.NameToLayer(name);
    }

    /// <summary>The name of <paramref name="layer"/> (0 to 31), or an empty string when it has none.</summary>
    public static string LayerToName(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return Table.LayerToName(layer);
    }

    /// <summary>The mask with the bit of the layer named <paramref name="name"/>. An unknown name throws <see cref="ArgumentException"/>.</summary>
    public static int GetMask(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int layer = Table.NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"No physics layer is named \"{name}\".", nameof(name));
        return 1 << layer;
    }

    /// <summary>The mask with the bits of every layer named. An unknown name throws <see cref="ArgumentException"/>.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var name in names) mask |= GetMask(name);
        return mask;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (the authored matrix).</summary>
    public static bool LayersCollide(int a, int b)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(a, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(b, 31);
        return Table.LayersCollide(a, b);
    }
}
