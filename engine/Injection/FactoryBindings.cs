using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Engine.Injection;

/// <summary>
/// Binds factory types in an installer. Each factory is one shared instance of the scene's container (also
/// resolvable as <see cref="IFactory{T}"/> / <see cref="IFactory{TArg, T}"/> unless another factory took that
/// first). Everything a factory makes is injected: plain objects get their constructor arguments from the caller
/// and the container (<see cref="ActivatorUtilities"/>) and then their <c>[Inject]</c> methods; components made
/// on new objects or from templates get their hierarchy's <c>[Inject]</c> methods called (the caller's argument
/// is offered to the created component's own methods first).
/// </summary>
public static class FactoryBindings
{
    /// <summary>A factory of <typeparamref name="T"/> built by the container.</summary>
    public static IServiceCollection AddFactory<TFactory, T>(this IServiceCollection services)
        where TFactory : PlaceholderFactory<T>, new()
        where T : class =>
        services.AddFactory<TFactory, T>(static sp => ActivatorUtilities.CreateInstance<T>(sp));

    /// <summary>A factory of <typeparamref name="T"/> whose caller supplies one constructor argument; the container supplies the rest.</summary>
    public static IServiceCollection AddFactory<TFactory, TArg, T>(this IServiceCollection services)
        where TFactory : PlaceholderFactory<TArg, T>, new()
        where T : class =>
        services.AddFactory<TFactory, TArg, T>(static (sp, arg) => ActivatorUtilities.CreateInstance<T>(sp, arg!));

    /// <summary>A factory that makes its instances with <paramref name="create"/>; the result is then injected.</summary>
    public static IServiceCollection AddFactory<TFactory, T>(this IServiceCollection services, Func<IServiceProvider, T> create)
        where TFactory : PlaceholderFactory<T>, new()
    {
        ArgumentNullException.ThrowIfNull(create);
        services.AddSingleton(sp =>
        {
            var factory = new TFactory();
            factory.Bind(() => InjectResult(create(sp), sp, null));
            return factory;
        });
        services.TryAddSingleton<IFactory<T>>(static sp => sp.GetRequiredService<TFactory>());
        return services;
    }

    /// <summary>A factory with a caller argument that makes its instances with <paramref name="create"/>; the result is then injected.</summary>
    public static IServiceCollection AddFactory<TFactory, TArg, T>(this IServiceCollection services, Func<IServiceProvider, TArg, T> create)
        where TFactory : PlaceholderFactory<TArg, T>, new()
    {
        ArgumentNullException.ThrowIfNull(create);
        services.AddSingleton(sp =>
        {
            var factory = new TFactory();
            factory.Bind(arg => InjectResult(create(sp, arg), sp, [arg]));
            return factory;
        });
        services.TryAddSingleton<IFactory<TArg, T>>(static sp => sp.GetRequiredService<TFactory>());
        return services;
    }

    /// <summary>
    /// A factory whose every <c>Create</c> makes a new scene object named after <typeparamref name="TComponent"/>,
    /// attaches a new <typeparamref name="TComponent"/> and injects it; with <paramref name="groupName"/> the object is
    /// placed under the root object of that name in the context's scene (made when missing).
    /// </summary>
    public static IServiceCollection AddComponentFactory<TFactory, TContract, TComponent>(this IServiceCollection services, string? groupName = null)
        where TFactory : PlaceholderFactory<TContract>, new()
        where TComponent : Component, TContract, new()
    {
        services.AddSingleton(sp =>
        {
            var factory = new TFactory();
            factory.Bind(() =>
            {
                var context = sp.GetRequiredService<SceneContext>();
                var parent = groupName is null ? null : context.FindOrCreateGroup(groupName);
                var component = new SceneObject(typeof(TComponent).Name, parent).AddComponent<TComponent>();
                context.InjectHierarchy(component.SceneObject);
                return component;
            });
            return factory;
        });
        services.TryAddSingleton<IFactory<TContract>>(static sp => sp.GetRequiredService<TFactory>());
        return services;
    }

    /// <summary>
    /// A factory whose every <c>Create</c> instantiates <paramref name="template"/> (an object template or any object)
    /// and returns the copy's <typeparamref name="T"/>; every component of the copy is injected, inactive ones too.
    /// With <paramref name="groupName"/> the copy is placed under the root object of that name in the context's scene.
    /// A template without a <typeparamref name="T"/> fails the binding with <see cref="ArgumentException"/>.
    /// </summary>
    public static IServiceCollection AddTemplateFactory<TFactory, T>(this IServiceCollection services, SceneObject template, string? groupName = null)
        where TFactory : PlaceholderFactory<T>, new()
        where T : Component
    {
        RequireTemplate<T>(template);
        return services.AddFactory<TFactory, T>(sp => InstantiateTemplate<T>(sp, template, groupName));
    }

    /// <summary>As <see cref="AddTemplateFactory{TFactory, T}"/>, with a caller argument offered to the copy's <typeparamref name="T"/>'s own <c>[Inject]</c> methods first.</summary>
    public static IServiceCollection AddTemplateFactory<TFactory, TArg, T>(this IServiceCollection services, SceneObject template, string? groupName = null)
        where TFactory : PlaceholderFactory<TArg, T>, new()
        where T : Component
    {
        RequireTemplate<T>(template);
        return services.AddFactory<TFactory, TArg, T>((sp, _) => InstantiateTemplate<T>(sp, template, groupName));
    }

    /// <summary>
    /// A factory of components made by <paramref name="create"/> (typically by instantiating a template); every
    /// component in the made object's hierarchy is injected, inactive ones too.
    /// </summary>
    public static IServiceCollection AddComponentFactory<TFactory, T>(this IServiceCollection services, Func<IServiceProvider, T> create)
        where TFactory : PlaceholderFactory<T>, new()
        where T : Component =>
        services.AddFactory<TFactory, T>(create);

    /// <summary>As <see cref="AddComponentFactory{TFactory, T}(IServiceCollection, Func{IServiceProvider, T})"/>, with a caller argument offered to the made component's own <c>[Inject]</c> methods first.</summary>
    public static IServiceCollection AddComponentFactory<TFactory, TArg, T>(this IServiceCollection services, Func<IServiceProvider, T> create)
        where TFactory : PlaceholderFactory<TArg, T>, new()
        where T : Component =>
        services.AddFactory<TFactory, TArg, T>((sp, _) => create(sp));

    private static void RequireTemplate<T>(SceneObject template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetComponent<T>() is null)
            throw new ArgumentException($"Template '{template.Name}' has no {typeof(T).Name} for its factory to return.", nameof(template));
    }

    private static T InstantiateTemplate<T>(IServiceProvider sp, SceneObject template, string? groupName) where T : Component
    {
        var component = template.GetComponent<T>()!;
        var parent = groupName is null ? null : sp.GetRequiredService<SceneContext>().FindOrCreateGroup(groupName);
        return SceneObject.Instantiate(component, parent);
    }

    private static T InjectResult<T>(T result, IServiceProvider services, object?[]? callerArguments)
    {
        if (result is Component component)
        {
            // The made component takes the caller's argument; the rest of its hierarchy only services.
            Injector.Inject(component, services, callerArguments);
            var all = new List<Component>();
            component.SceneObject.GetComponentsInChildren(all, includeInactive: true);
            foreach (var c in all)
                if (!ReferenceEquals(c, component)) Injector.Inject(c, services);
        }
        else if (result is not null)
        {
            Injector.Inject(result, services, callerArguments);
        }
        return result;
    }
}
