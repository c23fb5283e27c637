namespace Engine.Injection;

/// <summary>Creates injected instances of <typeparamref name="T"/>.</summary>
public interface IFactory<out T>
{
    T Create();
}

/// <summary>Creates injected instances of <typeparamref name="T"/> from one caller-supplied argument; the container supplies the rest.</summary>
public interface IFactory<in TArg, out T>
{
    T Create(TArg arg);
}
