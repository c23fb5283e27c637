namespace Engine;

/// <summary>
/// A named node of a scene: a transform, a layer (0–31), an active flag and components.
/// Created with <c>new SceneObject(name)</c> it lives in the active scene (or its parent's scene) and is active;
/// its behaviours' creation and activation hooks run as they are added. Template objects live outside
/// every scene and run no hooks. Destruction is deferred to the end of the frame.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = new(4);
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>Creates an active object in the active scene, or under <paramref name="parent"/> in its scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, detached: true)
    {
        if (parent is not null)
        {
            if (parent.SceneObject.Scene is { } parentScene)
            {
                Scene = parentScene;
                parent.AddChildInternal(Transform);
                Layer = parent.SceneObject.Layer;
                Lifecycle.RefreshActive(this);
            }
            else
            {
                parent.AddChildInternal(Transform);
            }
            return;
        }
        var scene = EngineRuntime.Current.Scenes.ActiveScene;
        Scene = scene;
        scene.AddRoot(this);
        Lifecycle.RefreshActive(this);
    }

    private SceneObject(string name, bool detached)
    {
        _ = detached;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>An object outside every scene (a template part, or one being built by a loader); no hooks run for it.</summary>
    public static SceneObject CreateDetached(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, detached: true);
        parent?.AddChildInternal(o.Transform);
        return o;
    }

    public string Name { get; set; }

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; none for template objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentCore(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b && ActiveInHierarchy) Lifecycle.Activate(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return;
        GetComponents(results);
        // By index: an interface enumerator would allocate at every level of the walk.
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its descendants at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed) return;
        if (Scene is null)
        {
            Lifecycle.DestroyNow(this);
            return;
        }
        EngineRuntime.Current.Destroyer.Queue(this, delaySeconds);
    }

    /// <summary>Destroys this object and its descendants now, hooks included. For authoring tools; gameplay uses <see cref="Destroy"/>.</summary>
    public void DestroyImmediately() => Lifecycle.DestroyNow(this);

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) throw new InvalidOperationException($"Only a root object can be kept across loads; '{Name}' has a parent.");
        var runtime = EngineRuntime.Current;
        var keep = runtime.Scenes.PersistentScene;
        if (Scene == keep) return;
        Scene?.RemoveRoot(this);
        SetSceneRecursive(keep);
        keep.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (wasRoot && Scene is not null && parent is not null) Scene.RemoveRoot(this);
        if (parent is not null && parent.SceneObject.Scene != Scene) SetSceneRecursive(parent.SceneObject.Scene);
        if (parent is null && Scene is not null) Scene.AddRoot(this);
        Lifecycle.RefreshActive(this);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
