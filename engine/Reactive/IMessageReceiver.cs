using R3;

namespace Engine.Reactive;

/// <summary>Hands out the stream of messages of one type.</summary>
public interface IMessageReceiver
{
    /// <summary>The messages published as <typeparamref name="T"/> (exactly that type) from now on.</summary>
    Observable<T> Receive<T>();
}
