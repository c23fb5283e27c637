using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>
/// The running engine's loaded data assets, templates and resources, cached by path for the runtime's
/// lifetime (a new runtime starts clean; the parsed files themselves are shared by the process).
/// </summary>
internal sealed class AssetStore
{
    private static readonly string[] AssetKeys = ["asset", "fields", JsonFiles.SchemaKey];
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Type Type), object?> _resources = new();
    private readonly HashSet<object> _shared = new(ReferenceEqualityComparer.Instance);
    private readonly EngineRuntime _runtime;

    public AssetStore(EngineRuntime runtime)
    {
        _runtime = runtime;
        Types = new TypeDirectory(runtime.Options.AuthoredAssemblies);
    }

    /// <summary>The types this runtime's authored files may name.</summary>
    public TypeDirectory Types { get; }

    public static AssetStore Of(EngineRuntime runtime) => runtime.AssetStore;

    public static AssetStore Current => EngineRuntime.Current.AssetStore;

    public EngineRuntime Runtime => _runtime;

    private AssetLocator Locator => _runtime.Assets;

    /// <summary>"assets/templates/Enemies/Jeep.json": the file as errors name it.</summary>
    public string DisplayName(string relative) => Path.GetFileName(Locator.Root.TrimEnd('/', '\\')) + "/" + relative;

    /// <summary>The full path of a file inside the assets folder.</summary>
    public string PathOf(string relative) => Locator.PathOf(relative);

    /// <summary>True for objects every copy shares: resources loaded by path.</summary>
    public bool IsShared(object value) => _shared.Contains(value);

    public DataAsset LoadAsset(string path, Type expected)
    {
        CheckPath(path);
        if (!_assets.TryGetValue(path, out var asset))
        {
            string relative = "data/" + path + ".json";
            asset = ReadAsset(relative, path, expected);
        }
        return expected.IsInstanceOfType(asset)
            ? asset
            : throw new AuthoredDataException($"{DisplayName("data/" + path + ".json")}: $.asset: the asset is a {asset.GetType().Name}, not a {expected.Name}");
    }

    public DataAsset LoadAssetFor(string path, JToken token, LoadContext ctx)
    {
        if (!IsSafePath(path)) throw ctx.Fail(token, $"'{path}' is not a path inside the assets folder");
        if (!_assets.ContainsKey(path) && !File.Exists(Locator.PathOf("data/" + path + ".json")))
            throw ctx.Fail(token, $"unknown reference 'asset:{path}': there is no {DisplayName("data/" + path + ".json")}");
        return LoadAsset(path, typeof(DataAsset));
    }

    public SceneObject LoadTemplate(string path)
    {
        CheckPath(path);
        if (_templates.TryGetValue(path, out var cached)) return cached;
        string relative = "templates/" + path + ".json";
        string file = DisplayName(relative);
        if (!_building.Add(path)) throw new AuthoredDataException(file, "$", $"template '{path}' contains an instance of itself");
        try
        {
            var root = JsonFiles.Read(Locator.PathOf(relative), file);
            var scope = new HierarchyScope(singleRoot: true);
            var ctx = new LoadContext(file, this, scope);
            var reader = new HierarchyReader(ctx);
            var template = reader.BuildRoot(root, fileRoot: true);
            // Cached before its fields are set, so a template may refer to itself.
            _templates[path] = template;
            try
            {
                reader.SetFields();
            }
            catch
            {
                _templates.Remove(path);
                throw;
            }
            return template;
        }
        finally
        {
            _building.Remove(path);
        }
    }

    public SceneObject LoadTemplateFor(string path, JToken token, LoadContext ctx)
    {
        if (!IsSafePath(path)) throw ctx.Fail(token, $"'{path}' is not a path inside the assets folder");
        if (!_templates.ContainsKey(path) && !File.Exists(Locator.PathOf("templates/" + path + ".json")))
            throw ctx.Fail(token, $"unknown reference 'template:{path}': there is no {DisplayName("templates/" + path + ".json")}");
        return LoadTemplate(path);
    }

    /// <summary>Builds the root objects of a scene file now, detached and with every reference set.</summary>
    public List<SceneObject> BuildScene(string relative)
    {
        var build = new SceneBuild(this, relative);
        build.Advance(_runtime.Timing.RealClock, double.PositiveInfinity);
        return build.Roots!;
    }

    /// <summary>A resource under "resources/": a data asset from its .json file, or a file read by the loader registered for <paramref name="type"/>. None when missing.</summary>
    public object? LoadResource(string path, Type type)
    {
        CheckPath(path);
        if (_resources.TryGetValue((path, type), out var cached)) return cached;
        object? resource = null;
        if (typeof(DataAsset).IsAssignableFrom(type) || type == typeof(object))
        {
            string relative = "resources/" + path + ".json";
            if (File.Exists(Locator.PathOf(relative)))
            {
                var asset = ReadAsset(relative, null, typeof(DataAsset), type);
                resource = type.IsInstanceOfType(asset) ? asset : null;
            }
        }
        if (resource is null && Resources.FindFile(Locator.PathOf("resources/" + path), type) is { } file)
        {
            resource = Resources.ReadFile(file, type);
        }
        if (resource is not null) _shared.Add(resource);
        _resources[(path, type)] = resource;
        return resource;
    }

    // A typed load also accepts the types of the requested type's assembly: the code that asks for a
    // FrameworkLiteSettings vouches for the framework whether or not the composition root lists it.
    private DataAsset ReadAsset(string relative, string? cacheKey, Type expected, Type? requested = null)
    {
        string file = DisplayName(relative);
        return BuildAsset(JsonFiles.Read(Locator.PathOf(relative), file), file, relative, cacheKey, expected, requested);
    }

    /// <summary>
    /// Builds <paramref name="text"/> as though it were the data asset file at <paramref name="relative"/> (assets-relative,
    /// with its extension), without caching it; references it makes load from the files. Throws <see cref="AuthoredDataException"/>
    /// with the loader's one-line message when it would not load.
    /// </summary>
    public DataAsset BuildAssetFromText(string relative, string text, Type expected)
    {
        CheckPath(relative);
        string file = DisplayName(relative);
        return BuildAsset(JsonFiles.Parse(text, file), file, relative, null, expected, null);
    }

    private DataAsset BuildAsset(JToken root, string file, string relative, string? cacheKey, Type expected, Type? requested)
    {
        var ctx = new LoadContext(file, this);
        if (root is not JObject o) throw ctx.Fail(root, "a data asset file is an object { \"asset\": \"TypeName\", ... }");
        if (o["asset"] is not { Type: JTokenType.String } typeToken) throw ctx.Fail(o, "a data asset file needs \"asset\": \"TypeName\"");
        string typeName = (string)typeToken!;
        var type = Types.Find(typeName, out string? problem, (requested ?? expected).Assembly);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type)) throw ctx.Fail(typeToken, problem ?? Types.Unknown("data asset", typeName, (requested ?? expected).Assembly));
        if (type.IsAbstract) throw ctx.Fail(typeToken, $"{typeName} is abstract; name a concrete data asset type");
        if (!expected.IsAssignableFrom(type)) throw ctx.Fail(typeToken, $"the asset is a {type.Name}, not a {expected.Name}");
        var info = AuthoredType.For(type);
        if (!info.CanConstruct) throw ctx.Fail(typeToken, $"{typeName} has no parameterless constructor");
        var asset = (DataAsset)AuthoredReader.Construct(info.Create, typeToken, ctx, type);
        asset.AssetPath = relative[..^".json".Length];
        // Cached before its fields are set, so assets may refer to each other in a cycle.
        if (cacheKey is not null) _assets[cacheKey] = asset;
        try
        {
            AuthoredReader.SetFields(asset, o, ctx, AssetKeys);
            try
            {
                asset.OnLoaded();
            }
            catch (Exception e) when (e is not AuthoredDataException)
            {
                throw new AuthoredDataException(file, "$", e.Message, e);
            }
        }
        catch
        {
            if (cacheKey is not null) _assets.Remove(cacheKey);
            throw;
        }
        return asset;
    }

    /// <summary>True for a relative path of '/'-separated names that stays inside the assets folder.</summary>
    internal static bool IsSafePath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && Array.IndexOf(path.Split('/'), "..") < 0 && !path.Contains(':');

    private static void CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsSafePath(path)) throw new ArgumentException($"'{path}' is not a relative path inside the assets folder.", nameof(path));
    }

    /// <summary>Forgets every loaded data asset, template and resource, so the next use reads the files again; objects already built keep what they have.</summary>
    public void Clear()
    {
        _assets.Clear();
        _templates.Clear();
        _resources.Clear();
        _shared.Clear();
    }
}
