using Engine.Data;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>The build's scenes by index, from "build.json" in the assets folder: <c>{ "scenes": ["Boot", "Game", ...] }</c>.</summary>
public sealed class BuildList
{
    private readonly string[] _scenes;

    private BuildList(string[] scenes) => _scenes = scenes;

    public int Count => _scenes.Length;

    /// <summary>The scene name at <paramref name="buildIndex"/>; its file is "scenes/&lt;name&gt;.json".</summary>
    public string this[int buildIndex] => _scenes[buildIndex];

    public IReadOnlyList<string> Scenes => _scenes;

    /// <summary>The build index of the scene named <paramref name="name"/>, -1 when it is not in the build.</summary>
    public int IndexOf(string name) => Array.IndexOf(_scenes, name);

    internal static string FileOf(string name) => "scenes/" + name + ".json";

    /// <summary>Reads the build list; throws <see cref="AuthoredDataException"/> naming the file when it is missing or damaged.</summary>
    internal static BuildList Load(AssetLocator assets)
    {
        string file = Path.GetFileName(assets.Root.TrimEnd('/', '\\')) + "/build.json";
        var root = JsonFiles.Read(assets.PathOf("build.json"), file);
        if (root is not JObject o || o["scenes"] is not JArray array)
            throw new AuthoredDataException(file, "$", "the build list is { \"scenes\": [\"Boot\", \"Game\", ...] }");
        foreach (var p in o.Properties())
            if (p.Name != "scenes" && p.Name != JsonFiles.SchemaKey) throw new AuthoredDataException(file, LoadContext.PathOf(p.Value), $"unknown key '{p.Name}' in the build list (scenes)");
        var names = new string[array.Count];
        for (int i = 0; i < names.Length; i++)
        {
            if (array[i].Type != JTokenType.String || ((string)array[i]!).Length == 0)
                throw new AuthoredDataException(file, LoadContext.PathOf(array[i]), "a scene is named by a non-empty string");
            names[i] = (string)array[i]!;
            if (!AssetStore.IsSafePath(names[i]))
                throw new AuthoredDataException(file, LoadContext.PathOf(array[i]), $"scene '{names[i]}' is not a path inside scenes/ (names separated by '/', no '..', '\\' or ':')");
            if (Array.IndexOf(names, names[i], 0, i) >= 0)
                throw new AuthoredDataException(file, LoadContext.PathOf(array[i]), $"scene '{names[i]}' is listed twice");
        }
        return new BuildList(names);
    }
}
