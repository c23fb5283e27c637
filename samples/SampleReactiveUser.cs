/*
 * Runs three groups of stream samples on the first frame, logging through the injected logger.
 * Each group subscribes before it triggers its source, so no sample relies on a stream that
 * replays past values. Much of the output comes after OnFirstFrame has returned, from timers, the
 * task, the frame stream and the application events.
 */
using System.Globalization;
using Engine;
using Engine.Data;
using Engine.Injection;
using Engine.Reactive;
using R3;

namespace Quarvel.Lite.Samples;

/// <summary>
/// Exercises the reactive library: the message broker with timers, a local subject, an action as a stream, a
/// background task whose result comes back on the main thread, the per-frame stream and the application's
/// pause, focus and quit streams. Its subscriptions are never disposed: they show what keeps running.
/// </summary>
public sealed class SampleReactiveUser : Behaviour
{
    private const string Tag = "[SampleReactiveUser]: ";

    /// <summary>A local stream of numbers, made with the component.</summary>
    [NotAuthored]
    public Subject<int> onReactiveEvent = new();

    /// <summary>A local action, observed as a stream.</summary>
    public Action? onReactiveEvent2;

    private IMessageBroker _messageBroker = null!;
    private ILogger _logger = null!;

    [Inject]
    public void Construct(IMessageBroker messageBroker, ILogger logger)
    {
        _messageBroker = messageBroker;
        _logger = logger;
    }

    protected override void OnFirstFrame()
    {
        TestPubsub();
        TestObserver();
        TestAdditionalReactiveFeatures();
    }

    private void TestPubsub()
    {
        _messageBroker.Receive<SampleEvent2>().Subscribe(e =>
            _logger.Log(Tag + "Sample Message broker received: " + e.arg1.ToString(CultureInfo.InvariantCulture) + e.arg2));
        _messageBroker.Receive<SampleEvents>().Subscribe(TestEventWithTimers);
        // Test2 passes this filter and also reaches the unfiltered subscription above, so it
        // starts two sets of timers, while Test1 starts one.
        _messageBroker.Receive<SampleEvents>().Where(static e => e == SampleEvents.Test2).Subscribe(TestEventWithTimers);

        _messageBroker.Publish(new SampleEvent2 { arg1 = 1000, arg2 = " asdfg" });
        _messageBroker.Publish(SampleEvents.Test1);
        _messageBroker.Publish(SampleEvents.Test2);
    }

    private void TestObserver()
    {
        onReactiveEvent.Subscribe(value => _logger.Log(Tag + "Observing local subject, received event: " + value.ToString(CultureInfo.InvariantCulture)));
        // A Subject keeps no past values, so the 5 is logged only because the subscription above
        // already exists.
        onReactiveEvent.OnNext(5);

        // Subscribing is what adds the handler to the action; before that the action is null and
        // the call below would do nothing.
        Observable.FromEvent(h => onReactiveEvent2 += h, h => onReactiveEvent2 -= h)
            .Subscribe(_ => _logger.Log(Tag + "Observing local action, received event"));
        onReactiveEvent2?.Invoke();
    }

    private void TestAdditionalReactiveFeatures()
    {
        // The sleep blocks a pool thread for a second, not the caller.
        Task<int>[] tasks = [Task.Run(static () =>
        {
            Thread.Sleep(1000);
            return 10;
        })];
        // The context is captured at this call, so the call itself must be made on the main thread
        // for the result to be logged there. WhenAll keeps the order of the tasks, so results[0]
        // is 10.
        Task.WhenAll(tasks).ToObservable()
            .ObserveOnCurrentSynchronizationContext()
            .Subscribe(results => _logger.Log(Tag + "Finished all tasks in threads, logging their return values: " + results[0].ToString(CultureInfo.InvariantCulture)));

        // The index counts from 0 for this subscription and is not the engine's frame number: it
        // logs at 0, 10, 20 and so on.
        Observable.EveryUpdate()
            .Select(static (_, frame) => frame)
            .Where(static frame => frame % 10 == 0)
            .Subscribe(frame => _logger.Log(Tag + "Per-frame update, frame " + frame.ToString(CultureInfo.InvariantCulture)));

        ApplicationEvents.Pause.Subscribe(_ => _logger.Log(Tag + "Observing Application pause"));
        ApplicationEvents.Focus.Subscribe(_ => _logger.Log(Tag + "Observing Application resume"));
        ApplicationEvents.Quit.Subscribe(_ => _logger.Log(Tag + "Observing Application quit"));
    }

    private void TestEventWithTimers(SampleEvents sampleEvent)
    {
        Observable.Timer(TimeSpan.FromSeconds(3))
            .Subscribe(_ => _logger.Log(Tag + "event from message broker + timer: Showed this after 3 seconds: " + sampleEvent));
        // Unlike the timer above, which fires once, an interval does not complete, so each event
        // received adds another line per second.
        Observable.Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ => _logger.Log(Tag + "event from message broker + Interval: " + sampleEvent));
    }
}
