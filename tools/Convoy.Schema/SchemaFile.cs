using Engine;
using Engine.Data;
using Engine.Data.Schema;
using Engine.Physics;

namespace Convoy.Schema;

/// <summary>The game's authored-file schema: written from the code, kept in "assets/schema/".</summary>
public static class SchemaFile
{
    public const string Folder = "schema";

    /// <summary>Where the committed schema lives in <paramref name="assetsPath"/>.</summary>
    public static string PathIn(string assetsPath) => Path.Combine(assetsPath, Folder, AuthoredSchema.FileName);

    /// <summary>The schema as the code defines it today, with the layer names of <paramref name="assetsPath"/>'s layer table.</summary>
    public static string Generate(string assetsPath)
    {
        var layers = LayerNames(assetsPath);
        return AuthoredSchema.Write("Convoy authored file", AuthoredAssemblies.All, layers);
    }

    private static List<string> LayerNames(string assetsPath)
    {
        string data = Path.Combine(Path.GetTempPath(), "convoy-schema-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { AssetsPath = assetsPath, PersistentDataPath = data, WriteLogFile = false });
            return AssetDatabase.LoadAsset<PhysicsLayerTable>(PhysicsLayerTable.DefaultPath).layers.Select(l => l.name).ToList();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
