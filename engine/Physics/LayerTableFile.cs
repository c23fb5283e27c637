using Newtonsoft.Json;

namespace Engine.Physics;

/// <summary>Reads the physics layer table from its authored file.</summary>
internal static class LayerTableFile
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        TypeNameHandling = TypeNameHandling.None,
    };

    /// <summary>
    /// The table under <paramref name="assetsRoot"/>, or none when the file does not exist. A file that cannot be
    /// read throws <see cref="InvalidDataException"/> naming the file and the fault.
    /// </summary>
    public static PhysicsLayerTable? TryLoad(string assetsRoot)
    {
        string path = Path.Combine(assetsRoot, "data", PhysicsLayerTable.DefaultPath + ".json");
        if (!File.Exists(path)) return null;
        PhysicsLayerTable? table;
        try
        {
            table = JsonConvert.DeserializeObject<PhysicsLayerTable>(File.ReadAllText(path), Settings);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        if (table is null) throw new InvalidDataException($"{path}: the file holds no layer table.");
        table.AssetPath = PhysicsLayerTable.DefaultPath;
        try
        {
            table.Build();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return table;
    }
}
