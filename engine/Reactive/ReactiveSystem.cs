using R3;

namespace Engine.Reactive;

/// <summary>
/// Installs the engine's frame and time providers as R3's process-wide defaults, a loop-thread
/// <see cref="SynchronizationContext"/> on the thread that creates it, and an unhandled-exception handler that
/// logs (so a failing subscriber never ends a frame). Start it with <c>runtime.GetSystem&lt;ReactiveSystem&gt;()</c>
/// before any stream is built. At the end of every frame it runs, in order: posted continuations, timers due by
/// the frame's game time, per-frame work. Disposing the runtime restores the previous defaults and replaces
/// <see cref="MessageBroker.Default"/> with a fresh broker. These defaults are process-wide: run one such
/// runtime at a time.
/// </summary>
public sealed class ReactiveSystem : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly FrameProvider _previousFrameProvider;
    private readonly TimeProvider _previousTimeProvider;
    private readonly Action<Exception> _previousHandler;
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    public ReactiveSystem()
    {
        _runtime = EngineRuntime.Current;
        FrameProvider = new EngineFrameProvider();
        TimeProvider = new EngineTimeProvider(DateTimeOffset.UtcNow, _runtime.Timing.TimePrecise);
        Context = new EngineSynchronizationContext();

        _previousFrameProvider = ObservableSystem.DefaultFrameProvider;
        _previousTimeProvider = ObservableSystem.DefaultTimeProvider;
        _previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        _previousContext = SynchronizationContext.Current;

        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Error("A reactive subscriber failed: " + e));
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Runs last in the frame, after the other systems' end-of-frame work.</summary>
    public override int Order => 1000;

    public EngineFrameProvider FrameProvider { get; }

    public EngineTimeProvider TimeProvider { get; }

    public EngineSynchronizationContext Context { get; }

    protected internal override void EndOfFrame()
    {
        Context.Pump();
        TimeProvider.AdvanceTo(_runtime.Timing.TimePrecise);
        FrameProvider.Run();
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ObservableSystem.DefaultFrameProvider == FrameProvider) ObservableSystem.DefaultFrameProvider = _previousFrameProvider;
        if (ObservableSystem.DefaultTimeProvider == TimeProvider) ObservableSystem.DefaultTimeProvider = _previousTimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(_previousHandler);
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
        MessageBroker.ResetDefault();
        base.Dispose();
    }
}
