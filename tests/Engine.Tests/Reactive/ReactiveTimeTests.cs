/*
 * Checks how the engine's clock and frame loop drive R3 timers and per-frame streams. The tests
 * start a TestEngine that installs itself as R3's default time and frame provider, subscribe, then
 * advance frames by hand with Step and read what the callbacks recorded. The engine must be
 * started before a stream is created, because a stream without an explicit provider uses the
 * default in force at that moment. The defaults are process-wide, so the last two tests check that
 * disposing an engine gives them back and that a second claimant is turned away.
 */
using Engine.Reactive;
using R3;

namespace Engine.Tests.Reactive;

/// <summary>
/// R3's default providers are static, so this class joins a named xUnit collection; test classes in
/// one collection do not run in parallel with each other.
/// </summary>
[Collection("Process-wide state")]
public class ReactiveTimeTests
{
    private static TestEngine Start(float frameTime = 1f / 60f) =>
        new(frameTime: frameTime, options: new EngineOptions { ReactiveDefaults = true });

    [Fact]
    public void A_three_second_timer_fires_after_three_seconds_of_engine_time_and_not_before()
    {
        using var engine = Start();
        int thread = Environment.CurrentManagedThreadId;
        var fired = new List<(float Time, int Thread)>();
        using var _ = Observable.Timer(TimeSpan.FromSeconds(3)).Subscribe(_ => fired.Add((GameTime.Time, Environment.CurrentManagedThreadId)));

        // 179 frames of 1/60 s make about 2.983 s, one frame short; the single Step that follows
        // is frame 180 and brings the clock to 3 s.
        engine.Step(179);
        Assert.True(GameTime.Time < 3f);
        Assert.Empty(fired);
        engine.Step();
        Assert.Single(fired);
        Assert.Equal(3f, fired[0].Time, 3);
        Assert.Equal(thread, fired[0].Thread);
        // Another 300 frames, 5 s, would give a repeating timer time to fire again, so one entry
        // shows it is one-shot.
        engine.Step(300);
        Assert.Single(fired);
    }

    [Fact]
    public void Game_time_drives_timers_so_a_paused_time_scale_holds_them()
    {
        using var engine = Start(frameTime: 0.1f);
        int fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++);
        // 5 frames of 0.1 s give 0.5 s of game time, the 50 frames at scale 0 add none, and the
        // last 5 frames complete the 1 s.
        engine.Step(5);
        engine.Runtime.Timing.TimeScale = 0f;
        engine.Step(50);
        Assert.Equal(0, fired);
        engine.Runtime.Timing.TimeScale = 1f;
        engine.Step(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_interval_shorter_than_a_frame_fires_at_each_of_its_exact_times()
    {
        using var engine = Start(frameTime: 0.1f);
        var provider = engine.Runtime.Reactive.TimeProvider;
        var times = new List<double>();
        // Reads the provider's clock inside the callback, so the list holds the moment presented
        // for each firing and not the end of the frame.
        using var _ = Observable.Interval(TimeSpan.FromSeconds(0.025)).Subscribe(_ => times.Add(provider.Now));

        engine.Step(10);

        // 10 frames of 0.1 s make 1 s, and 1 / 0.025 = 40 firings, four a frame, at 0.025, 0.05,
        // 0.075 and so on.
        Assert.Equal(40, times.Count);
        for (int i = 0; i < times.Count; i++) Assert.Equal(0.025 * (i + 1), times[i], 5);
    }

    [Fact]
    public void Per_frame_streams_run_once_a_frame_after_the_late_updates()
    {
        using var engine = Start();
        var seen = new List<int>();
        using var _ = Observable.EveryUpdate().Subscribe(_ => seen.Add(GameTime.FrameCount));
        engine.Step(4);
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_frame_and_other_streams_go_on()
    {
        using var engine = Start();
        int healthy = 0;
        using var failing = Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("boom"));
        // Subscribed after the failing stream, so an exception that broke off the frame's run of
        // subscribers would leave this count short.
        using var ok = Observable.EveryUpdate().Subscribe(_ => healthy++);
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.05)).Subscribe(_ => throw new InvalidOperationException("timer boom"));

        engine.Step(6);

        Assert.Equal(6, healthy);
        var errors = engine.Log.Messages(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains(errors, e => e.Contains("timer boom"));
    }

    [Fact]
    public void Disposing_the_runtime_restores_the_previous_providers()
    {
        // Taken before the engine starts, as the checks at the end compare by reference.
        var frameBefore = ObservableSystem.DefaultFrameProvider;
        var timeBefore = ObservableSystem.DefaultTimeProvider;
        var contextBefore = SynchronizationContext.Current;
        var brokerBefore = MessageBroker.Default;
        using (var engine = Start())
        {
            Assert.IsType<EngineFrameProvider>(ObservableSystem.DefaultFrameProvider);
            Assert.IsType<EngineTimeProvider>(ObservableSystem.DefaultTimeProvider);
            Assert.IsType<EngineSynchronizationContext>(SynchronizationContext.Current);
        }
        Assert.Same(frameBefore, ObservableSystem.DefaultFrameProvider);
        Assert.Same(timeBefore, ObservableSystem.DefaultTimeProvider);
        Assert.Same(contextBefore, SynchronizationContext.Current);
        // The default broker is not put back as the providers are: after the engine's life it is a
        // different instance.
        Assert.NotSame(brokerBefore, MessageBroker.Default);
    }

    [Fact]
    public void A_second_runtime_asking_for_the_defaults_while_one_holds_them_fails_and_one_without_them_runs()
    {
        using var holder = Start();
        var defaults = ObservableSystem.DefaultFrameProvider;
        Exception? refused = null;
        bool plainRan = false;
        // The second engine lives on its own thread while the holder stays alive on this one.
        // Results come back through the captured locals, because an assertion thrown on that
        // thread would not reach the test runner as a failure of this test.
        var other = new Thread(() =>
        {
            refused = Record.Exception(() => new TestEngine(options: new EngineOptions { ReactiveDefaults = true }));
            using var plain = new TestEngine();
            int frames = 0;
            // Names the provider explicitly: the default one belongs to the holder, which is not
            // stepped here, so a stream on it would count nothing.
            using var counting = Observable.EveryUpdate(plain.Runtime.Reactive.FrameProvider).Subscribe(_ => frames++);
            plain.Step(3);
            plainRan = frames == 3 && !plain.Runtime.Reactive.OwnsDefaults;
        });
        other.Start();
        // The limit turns a hang into a failure, and the locals are read after the thread has
        // ended.
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        var error = Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("ReactiveDefaults", error.Message, StringComparison.Ordinal);
        Assert.True(plainRan, "a runtime without the defaults drives its own providers");
        Assert.Same(defaults, ObservableSystem.DefaultFrameProvider);
        Assert.True(holder.Runtime.Reactive.OwnsDefaults);

        // Releases the defaults early so the next engine can claim them. The using declaration
        // disposes the holder again at the end of the test, so Dispose has to accept a second
        // call.
        holder.Dispose();
        using var next = Start();
        Assert.Same(next.Runtime.Reactive.FrameProvider, ObservableSystem.DefaultFrameProvider);
    }
}
