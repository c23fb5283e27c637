namespace Engine.Reactive;

/// <summary>Publishes and receives messages by their type.</summary>
public interface IMessageBroker : IMessagePublisher, IMessageReceiver
{
}
