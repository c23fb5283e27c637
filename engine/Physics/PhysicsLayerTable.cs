using Engine.Data;

namespace Engine.Physics;

/// <summary>
/// The authored physics layer table (<c>assets/data/Physics/Layers.json</c>): each layer's number and name, and which
/// layers collide. A layer whose <see cref="Layer.collidesWith"/> is omitted collides with every layer; one that lists
/// names collides only with those, so a pair collides when neither side excludes the other. Queries ignore the
/// collision matrix; they filter by their own layer mask.
/// </summary>
public sealed class PhysicsLayerTable : DataAsset
{
    /// <summary>The table's asset path, relative to the data folder, without extension.</summary>
    public const string DefaultPath = "Physics/Layers";

    /// <summary>One named layer.</summary>
    public sealed class Layer
    {
        /// <summary>0 to 31.</summary>
        public int number;

        /// <summary>Unique, non-empty.</summary>
        public string name = "";

        /// <summary>Names of the layers this one collides with; none means every layer.</summary>
        public List<string>? collidesWith;
    }

    /// <summary>The named layers.</summary>
    public List<Layer> layers = new();

    private readonly string[] _names = new string[32];
    private readonly uint[] _collides = new uint[32];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public PhysicsLayerTable() => Build();

    /// <summary>The layer named <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out int layer) ? layer : -1;

    /// <summary>The name of <paramref name="layer"/>, or an empty string when it has none.</summary>
    public string LayerToName(int layer) => _names[layer];

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    protected internal override void OnLoaded() => Build();

    /// <summary>Checks the authored entries and derives the look-ups; throws <see cref="InvalidDataException"/> naming the entry at fault (the loader adds the file).</summary>
    internal void Build()
    {
        Array.Fill(_names, "");
        Array.Fill(_collides, uint.MaxValue);
        _byName.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i] ?? throw Fault(i, "is empty");
            if (layer.number is < 0 or > 31) throw Fault(i, $"has number {layer.number}; a layer is a number from 0 to 31");
            if (string.IsNullOrWhiteSpace(layer.name)) throw Fault(i, "has no name");
            if (_names[layer.number].Length > 0) throw Fault(i, $"repeats layer {layer.number}, already named \"{_names[layer.number]}\"");
            if (!_byName.TryAdd(layer.name, layer.number)) throw Fault(i, $"repeats the name \"{layer.name}\"");
            _names[layer.number] = layer.name;
        }
        // A layer that lists partners excludes every other layer, on both sides of the pair.
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.collidesWith is null) continue;
            uint allowed = 0;
            foreach (var partner in layer.collidesWith)
            {
                int other = partner is null ? -1 : NameToLayer(partner);
                if (other < 0) throw Fault(i, $"collides with \"{partner}\", which is not a layer of this table");
                allowed |= 1u << other;
            }
            for (int other = 0; other < 32; other++)
            {
                if ((allowed & (1u << other)) != 0) continue;
                _collides[layer.number] &= ~(1u << other);
                _collides[other] &= ~(1u << layer.number);
            }
        }
    }

    private static InvalidDataException Fault(int index, string what) => new($"layers[{index}] {what}.");
}
