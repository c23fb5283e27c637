using Microsoft.Extensions.DependencyInjection;

namespace Engine.Injection;

/// <summary>
/// A component that adds bindings to its scene's container. The scene's <see cref="SceneContext"/> calls
/// <see cref="InstallBindings"/> once, before the scene's first frame, in scene order with the other installers.
/// </summary>
public abstract class Installer : Behaviour
{
    /// <summary>The context that is running this installer (set while <see cref="InstallBindings"/> runs and after).</summary>
    public SceneContext? Context { get; internal set; }

    /// <summary>Adds this installer's bindings: ready-made instances, types, factories (see <see cref="FactoryBindings"/>).</summary>
    public abstract void InstallBindings(IServiceCollection services);
}
