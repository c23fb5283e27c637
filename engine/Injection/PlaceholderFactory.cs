namespace Engine.Injection;

/// <summary>
/// Base of a factory type that game code declares (<c>class Factory : PlaceholderFactory&lt;Hero&gt; { }</c>) and
/// binds with <see cref="FactoryBindings"/>; the binding decides how instances are made, and every instance is
/// injected before it is returned. Using a factory that was never bound throws <see cref="InvalidOperationException"/>.
/// </summary>
public abstract class PlaceholderFactory<T> : IFactory<T>
{
    private Func<T>? _create;

    internal void Bind(Func<T> create) => _create = create;

    public virtual T Create() => (_create ?? throw Unbound(GetType())).Invoke();

    internal static InvalidOperationException Unbound(Type factory) =>
        new($"{factory.Name} was not created by a scene container; bind it with services.AddFactory in an installer.");
}

/// <summary>A factory whose caller supplies one argument (offered first to the instance's constructor or <c>Construct</c>); the container supplies the others.</summary>
public abstract class PlaceholderFactory<TArg, T> : IFactory<TArg, T>
{
    private Func<TArg, T>? _create;

    internal void Bind(Func<TArg, T> create) => _create = create;

    public virtual T Create(TArg arg) => (_create ?? throw PlaceholderFactory<T>.Unbound(GetType())).Invoke(arg);
}
