namespace Engine.Reactive;

/// <summary>Sends messages to the receivers of their type.</summary>
public interface IMessagePublisher
{
    /// <summary>Delivers <paramref name="message"/> now, on the calling thread, to every receiver of <typeparamref name="T"/> in subscription order; dropped when there is none.</summary>
    void Publish<T>(T message);
}
