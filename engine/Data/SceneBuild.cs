using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>
/// One scene file on its way in. A worker thread reads and parses the file (and the templates it names, so
/// their parse is cached when the build reaches them) as soon as the load is requested; the main thread then
/// builds its root objects and sets their fields a step at a time, each <see cref="Advance"/> stopping once
/// the real clock passes the deadline it is given. Under a clock that only moves between frames (tests), one
/// call does it all.
/// </summary>
internal sealed class SceneBuild
{
    // How long one wait for the worker lasts before the clock is asked again.
    private const double WaitSlice = 0.002;

    private readonly AssetStore _store;
    private readonly string _file;
    private readonly Task<JToken> _read;
    private LoadContext? _ctx;
    private HierarchyReader? _reader;
    private JArray? _objects;
    private int _nextObject;
    private int _nextField;

    public SceneBuild(AssetStore store, string relative)
    {
        _store = store;
        _file = store.DisplayName(relative);
        string path = store.PathOf(relative);
        string file = _file;
        _read = Task.Run(() => ReadAhead(store, path, file));
    }

    /// <summary>The built roots, detached and with every field set; none before <see cref="Advance"/> returns true.</summary>
    public List<SceneObject>? Roots { get; private set; }

    /// <summary>How far the build is: 0 while the file is read, half way once every object is built, 1 when every field is set.</summary>
    public float Fraction
    {
        get
        {
            if (Roots is not null) return 1f;
            if (_objects is null || _reader is null) return 0f;
            if (_nextObject < _objects.Count) return 0.5f * _nextObject / _objects.Count;
            return _reader.PendingCount == 0 ? 1f : 0.5f + 0.5f * _nextField / _reader.PendingCount;
        }
    }

    /// <summary>
    /// Builds until done (true) or until <paramref name="clock"/> reads <paramref name="deadline"/> (false; call
    /// again next frame). At least one step is taken per call once the file is parsed. Throws
    /// <see cref="AuthoredDataException"/> for a damaged file, naming the file and the JSON path.
    /// </summary>
    public bool Advance(IRealClock clock, double deadline)
    {
        if (Roots is not null) return true;
        if (_objects is null)
        {
            while (!_read.IsCompleted)
            {
                double left = deadline - clock.Seconds;
                if (left <= 0) return false;
                // The handle's wait never throws; a failed read is rethrown as itself just below.
                ((IAsyncResult)_read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(Math.Min(left, WaitSlice)));
            }
            Begin(_read.GetAwaiter().GetResult());
        }
        var objects = _objects!;
        var reader = _reader!;
        while (_nextObject < objects.Count || _nextField < reader.PendingCount)
        {
            if (_nextObject < objects.Count) reader.BuildRoot(objects[_nextObject++]);
            else reader.SetField(_nextField++);
            if (clock.Seconds >= deadline && (_nextObject < objects.Count || _nextField < reader.PendingCount)) return false;
        }
        reader.ClearPending();
        Roots = _ctx!.Scope!.Roots;
        return true;
    }

    private void Begin(JToken root)
    {
        _ctx = new LoadContext(_file, _store, new HierarchyScope(singleRoot: false));
        if (root is not JObject o) throw _ctx.Fail(root, "a scene file is an object { \"objects\": [ ... ] }");
        foreach (var property in o.Properties())
        {
            if (property.Name == JsonFiles.SchemaKey) continue;
            if (property.Name != "objects") throw _ctx.Fail(property.Value, $"unknown key '{property.Name}' in a scene file (objects)");
            if (property.Value is not JArray objects) throw _ctx.Fail(property.Value, "\"objects\" must be an array of object entries");
            _objects = objects;
        }
        _objects ??= new JArray();
        _reader = new HierarchyReader(_ctx);
    }

    // Runs on the worker: the scene's parse, then the parse of each template it names (a damaged template is
    // left for the build to report where it is used).
    private static JToken ReadAhead(AssetStore store, string path, string file)
    {
        var root = JsonFiles.Read(path, file);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<JToken>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var token = pending.Pop();
            if (token is JValue { Type: JTokenType.String } value && TemplateNamed(value) is { } template && seen.Add(template))
            {
                string relative = "templates/" + template + ".json";
                try
                {
                    pending.Push(JsonFiles.Read(store.PathOf(relative), store.DisplayName(relative)));
                }
                catch (AuthoredDataException)
                {
                }
                catch (ArgumentException)
                {
                }
                continue;
            }
            if (token is JContainer container)
                foreach (var child in container.Children()) pending.Push(child);
        }
        return root;
    }

    private static string? TemplateNamed(JValue value)
    {
        string text = (string)value!;
        if (text.StartsWith("template:", StringComparison.Ordinal)) return Safe(text["template:".Length..]);
        return value.Parent is JProperty { Name: "template" } ? Safe(text) : null;
    }

    private static string? Safe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && !path.Contains(':') && Array.IndexOf(path.Split('/'), "..") < 0 ? path : null;
}
