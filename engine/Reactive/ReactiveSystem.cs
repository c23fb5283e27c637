using R3;

namespace Engine.Reactive;

/// <summary>
/// The runtime's reactive glue: a frame provider and a time provider that the frame loop drives, in engine time.
/// At the end of every frame it runs, in order: posted continuations, timers due by the frame's game time,
/// per-frame work. Streams built with this runtime's providers (<see cref="FrameProvider"/>, <see cref="TimeProvider"/>)
/// need nothing more.
/// <para>R3's defaults, the loop thread's <see cref="SynchronizationContext"/> and its unhandled-exception handler
/// (which logs, so a failing subscriber never ends a frame) are process-wide, so they are installed only for a
/// runtime started with <see cref="EngineOptions.ReactiveDefaults"/>, and only one such runtime may run at a time:
/// a second throws <see cref="InvalidOperationException"/> when it starts. Disposing the runtime restores the previous
/// defaults and replaces <see cref="MessageBroker.Default"/> with a fresh broker.</para>
/// </summary>
public sealed class ReactiveSystem : EngineSystem
{
    private static readonly object Gate = new();
    private static ReactiveSystem? s_defaultsOwner;
    private static int s_defaultsOwnerThread;

    private readonly EngineRuntime _runtime;
    private readonly bool _ownsDefaults;
    private FrameProvider? _previousFrameProvider;
    private TimeProvider? _previousTimeProvider;
    private Action<Exception>? _previousHandler;
    private SynchronizationContext? _previousContext;
    private bool _disposed;

    internal ReactiveSystem(EngineRuntime runtime, bool installDefaults)
    {
        _runtime = runtime;
        FrameProvider = new EngineFrameProvider();
        TimeProvider = new EngineTimeProvider(DateTimeOffset.UtcNow, runtime.Timing.TimePrecise);
        Context = new EngineSynchronizationContext();
        if (!installDefaults) return;
        lock (Gate)
        {
            if (s_defaultsOwner is not null)
                throw new InvalidOperationException(
                    $"R3's default frame and time providers already belong to the engine runtime on thread {s_defaultsOwnerThread}; " +
                    "only one runtime at a time may start with ReactiveDefaults (dispose it first).");
            s_defaultsOwner = this;
            s_defaultsOwnerThread = Environment.CurrentManagedThreadId;
        }
        _ownsDefaults = true;
        _previousFrameProvider = ObservableSystem.DefaultFrameProvider;
        _previousTimeProvider = ObservableSystem.DefaultTimeProvider;
        _previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        _previousContext = SynchronizationContext.Current;

        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Error("A reactive subscriber failed: " + e));
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>True when this runtime's providers are R3's defaults.</summary>
    public bool OwnsDefaults => _ownsDefaults;

    public EngineFrameProvider FrameProvider { get; }

    public EngineTimeProvider TimeProvider { get; }

    /// <summary>The loop thread's context; installed on that thread only with the defaults, pumped every frame either way.</summary>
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
        if (_ownsDefaults)
        {
            if (ObservableSystem.DefaultFrameProvider == FrameProvider) ObservableSystem.DefaultFrameProvider = _previousFrameProvider!;
            if (ObservableSystem.DefaultTimeProvider == TimeProvider) ObservableSystem.DefaultTimeProvider = _previousTimeProvider!;
            ObservableSystem.RegisterUnhandledExceptionHandler(_previousHandler!);
            if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            MessageBroker.ResetDefault();
            lock (Gate) s_defaultsOwner = null;
        }
        base.Dispose();
    }
}
