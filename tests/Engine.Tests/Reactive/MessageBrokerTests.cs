/*
 * Checks MessageBroker: delivery by message type, survival of a receiver that throws, and
 * completion on disposal. Two tests make a broker of their own; the other uses
 * MessageBroker.Default beside an engine, so that the exception can be looked for in the engine's
 * log.
 */
using Engine.Reactive;
using R3;

namespace Engine.Tests.Reactive;

[Collection("Process-wide state")]
public class MessageBrokerTests
{
    private readonly record struct Scored(int Points, string Who);

    [Fact]
    public void Messages_reach_the_receivers_of_their_type_synchronously_in_subscription_order()
    {
        using var broker = new MessageBroker();
        var log = new List<string>();
        broker.Publish(new Scored(1, "nobody listens")); // dropped
        using var a = broker.Receive<Scored>().Subscribe(m => log.Add("a" + m.Points + m.Who));
        using var b = broker.Receive<Scored>().Where(m => m.Points > 5).Subscribe(m => log.Add("b" + m.Points));
        using var ints = broker.Receive<int>().Subscribe(i => log.Add("int" + i));
        // Gets neither the Scored messages nor the int: a receiver of a base type isn't served.
        using var objects = broker.Receive<object>().Subscribe(_ => log.Add("object"));

        broker.Publish(new Scored(1000, " asdfg"));
        // 2 fails b's filter of more than 5, so a alone logs it.
        broker.Publish(new Scored(2, "x"));
        broker.Publish(7);
        Assert.Equal(new[] { "a1000 asdfg", "b1000", "a2x", "int7" }, log);

        b.Dispose();
        // 9 would pass b's filter, so a count of 5 rather than 6 shows that b is gone.
        broker.Publish(new Scored(9, "y"));
        Assert.Equal("a9y", log[^1]);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_throwing_receiver_is_reported_and_stays_subscribed()
    {
        using var engine = new TestEngine(options: new EngineOptions { ReactiveDefaults = true });
        var broker = MessageBroker.Default;
        int received = 0;
        using var _ = broker.Receive<int>().Subscribe(i =>
        {
            received++;
            if (i == 1) throw new InvalidOperationException("receiver failed");
        });
        broker.Publish(1);
        // Reached because the exception from the first message doesn't come out of Publish.
        broker.Publish(2);
        Assert.Equal(2, received);
        Assert.Contains(engine.Log.Messages(LogLevel.Error), m => m.Contains("receiver failed"));
    }

    [Fact]
    public void A_disposed_broker_completes_its_streams_and_refuses_use()
    {
        var broker = new MessageBroker();
        bool completed = false;
        broker.Receive<int>().Subscribe(_ => { }, _ => completed = true);
        broker.Dispose();
        Assert.True(completed);
        Assert.Throws<ObjectDisposedException>(() => broker.Publish(1));
    }
}
