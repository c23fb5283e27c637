namespace Engine.Injection;

/// <summary>The installed scene contexts of one runtime; disposing the runtime disposes the containers of scenes still loaded.</summary>
internal sealed class SceneContexts : IDisposable
{
    private readonly List<SceneContext> _contexts = new();

    public void Add(SceneContext context) => _contexts.Add(context);

    public void Remove(SceneContext context) => _contexts.Remove(context);

    public SceneContext? For(Scene scene)
    {
        foreach (var c in _contexts)
            if (c.InstalledScene == scene && c.Exists) return c;
        return null;
    }

    public void Dispose()
    {
        var remaining = _contexts.ToArray();
        _contexts.Clear();
        foreach (var c in remaining) c.DisposeContainer();
    }
}
