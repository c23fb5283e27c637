using Microsoft.Extensions.DependencyInjection;

namespace Engine.Injection;

/// <summary>
/// The dependency-injection container of one scene. Before the scene's first frame (ahead of every other
/// behaviour's first-frame hook in that frame) it runs the scene's installers in scene order (depth first from
/// the roots, inactive objects included; or the authored <see cref="installers"/> list when it is not empty),
/// builds the container, and calls every <see cref="InjectAttribute"/> method on the scene's components,
/// inactive ones included. The context itself is bound, so factories can place objects in its scene. An installer
/// that throws is logged and the others still run; a method that cannot be injected is reported and skipped.
/// The container, and every service it created, is disposed when the context is destroyed (its scene unloads)
/// or its runtime is disposed.
/// A scene without a context has no container.
/// </summary>
public sealed class SceneContext : Behaviour, IEarlyFirstFrame
{
    /// <summary>The installers to run, in order; when empty, every installer in the scene, in scene order.</summary>
    public List<Installer> installers = new();

    private ServiceProvider? _container;
    private Scene? _scene;

    /// <summary>The built container; none before installation or after disposal.</summary>
    public IServiceProvider? Container => _container;

    public bool IsInstalled => _container is not null;

    /// <summary>The installed context of <paramref name="scene"/>, or none.</summary>
    public static SceneContext? For(Scene scene) => EngineRuntime.Current.SceneContexts.For(scene);

    internal Scene? InstalledScene => _scene;

    /// <summary>Installs at once if the first frame has not done it yet (for code that needs the container earlier).</summary>
    public void Install()
    {
        if (_container is not null || !Exists) return;
        _scene = SceneObject.Scene;
        var services = new ServiceCollection();
        services.AddSingleton(this);
        foreach (var installer in CollectInstallers())
        {
            installer.Context = this;
            try
            {
                installer.InstallBindings(services);
            }
            catch (Exception e)
            {
                Log.Error($"Installer {installer} failed; its later bindings are missing: {e}");
            }
        }
        _container = services.BuildServiceProvider();
        EngineRuntime.Current.SceneContexts.Add(this);
        if (_scene is null) return;
        var components = new List<Component>();
        foreach (var root in _scene.RootObjects) root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var component in components) Injector.Inject(component, _container);
    }

    /// <summary>Calls the <c>[Inject]</c> methods of <paramref name="target"/>. Throws before installation.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Injector.Inject(target, RequireContainer());
    }

    /// <summary>Injects every component of <paramref name="root"/> and its descendants, inactive ones included (for objects made after installation).</summary>
    public void InjectHierarchy(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var container = RequireContainer();
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components) Injector.Inject(c, container);
    }

    /// <summary>A service of the container; none when it is not bound. Throws before installation.</summary>
    public T? Resolve<T>() where T : class => RequireContainer().GetService<T>();

    internal Transform FindOrCreateGroup(string name)
    {
        if (_scene is not null)
            foreach (var root in _scene.RootObjects)
                if (root.Name == name && !root.IsDestroyed) return root.Transform;
        return new SceneObject(name).Transform;
    }

    protected internal override void OnFirstFrame() => Install();

    protected internal override void OnDestroyed()
    {
        EngineRuntime.CurrentOrNull?.SceneContexts.Remove(this);
        DisposeContainer();
    }

    internal void DisposeContainer()
    {
        var container = _container;
        _container = null;
        try
        {
            container?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private IServiceProvider RequireContainer() =>
        _container ?? throw new InvalidOperationException($"The scene context on '{Name}' has not installed its container yet.");

    private List<Installer> CollectInstallers()
    {
        var list = new List<Installer>();
        if (installers.Count > 0)
        {
            foreach (var i in installers)
                if (i.Exists()) list.Add(i);
            return list;
        }
        if (SceneObject.Scene is { } scene)
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
