namespace Engine;

/// <summary>A loaded set of root objects. The engine always has one persistent scene for objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The scene's index in the build list; -1 for scenes made in code.</summary>
    public int BuildIndex { get; }

    /// <summary>The authored file it was loaded from, relative to the assets folder; none for scenes made in code.</summary>
    public string? Path { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    /// <summary>
    /// The first <typeparamref name="T"/> under the scene's roots in their order, inactive objects included and
    /// destroyed ones skipped; none when there is no such component. Walks the hierarchy: not for every frame.
    /// </summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is Component component ? component.Exists : found is not null) return found;
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
