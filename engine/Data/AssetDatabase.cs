namespace Engine.Data;

/// <summary>
/// Data assets and templates of the running engine by path. Each path loads once per runtime and every
/// reference shares the one instance; a new runtime starts with empty caches. Main thread only.
/// </summary>
public static class AssetDatabase
{
    /// <summary>
    /// The data asset in "data/<paramref name="path"/>.json" (path without extension, '/' separated).
    /// Throws <see cref="AuthoredDataException"/> when the file is missing, damaged or not a <typeparamref name="T"/>,
    /// and <see cref="ArgumentException"/> for a path that leaves the assets folder.
    /// </summary>
    public static T LoadAsset<T>(string path) where T : DataAsset => (T)AssetStore.Current.LoadAsset(path, typeof(T));

    /// <summary>
    /// Checks that <paramref name="text"/> would load as the data asset file at <paramref name="relativeFile"/>
    /// (assets-relative, with its extension, e.g. "data/Levels/Level01.json"), in a store of its own so nothing in use
    /// changes; what it refers to loads from the files. Returns the asset built; throws <see cref="AuthoredDataException"/>
    /// with the loader's one-line message (file and JSON path) when it would not load.
    /// </summary>
    public static DataAsset CheckAssetText(string relativeFile, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new AssetStore(EngineRuntime.Current).BuildAssetFromText(relativeFile, text, typeof(DataAsset));
    }

    /// <summary>
    /// The template in "templates/<paramref name="path"/>.json": its root object, outside every scene and running
    /// no hooks. Read its components directly or copy it with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>;
    /// do not change it. Throws <see cref="AuthoredDataException"/> when the file is missing or damaged.
    /// </summary>
    public static SceneObject LoadTemplate(string path) => AssetStore.Current.LoadTemplate(path);
}
