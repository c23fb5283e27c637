using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Injection;
using Engine.Physics;
using Engine.Reactive;
using Engine.Replays;
using Engine.Settings;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Engine;

/// <summary>
/// One running engine: clocks, input, scenes, systems and the frame loop. The runtime is bound to the
/// thread that created it (<see cref="Current"/>), so tests on different threads each run their own.
/// It builds every system and service when it starts; nothing creates one later.
/// <para>One frame (<see cref="Tick"/>), in this order:
/// 1. scene switches whose load finished and whose activation is allowed;
/// 2. first-frame hooks of behaviours that have not had them;
/// 3. fixed physics steps of 0.02 s while the accumulated frame time allows (at most
///    <see cref="MaxPhysicsStepsPerFrame"/>): physics-step hooks, then the systems' physics step (the world
///    advances, then contact and trigger callbacks);
/// 4. input: the events posted since the last frame (a playing replay's in their place) become this frame's state and
///    edges, and join the attempt's recording; the UI routes the
///    pointer (a button's click handlers run here); then first-frame hooks queued since, then every-frame hooks;
/// 5. timed routines resume, then timed calls by name; then the systems' after-routine work (animation, effects);
/// 6. after-frame hooks, the systems' after-frame work (cameras, UI), their end-of-frame work (reactive last),
///    then deferred destruction. The frame's input edges stay readable until the next frame begins.</para>
/// <para>Within each hook list the behaviours run in their declared order (<see cref="UpdateOrderAttribute"/>), so moving
/// components in an authored file does not change play.</para>
/// <para>Within each phase the systems run in the order of <see cref="FrameSystems"/>: physics, animation, video,
/// effects, cameras, UI, the systems the options add (<see cref="EngineOptions.Systems"/>), reactive.</para>
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? t_current;

    private readonly EngineSystem[] _systems;

    // The systems that do work in each phase, in the written order; a phase skips those that do none.
    private readonly EngineSystem[] _physicsSteppers, _afterRoutines, _afterLateUpdate, _endOfFrame;
    private readonly Dictionary<Type, object> _byType = new();
    private readonly DataFolderLock? _dataFolderLock;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (t_current is not null) throw new InvalidOperationException("An engine runtime is already running on this thread; dispose it first.");
        t_current = this;
        try
        {
            Options = options;
            (LogLevel Level, string Message)? dataFolderNote = null;
            string dataPath = options.PersistentDataPath ?? PersistentDataFolder.OfThisMachine.Find(PlatformServices.EntryAssembly, out dataFolderNote);
            string? unlockedBecause = null;
            if (options.ExclusiveDataFolder) _dataFolderLock = DataFolderLock.Take(dataPath, out unlockedBecause);
            Timing = new FrameTiming(options.RealClock ?? new ManualRealClock());
            Platform = new PlatformServices(dataPath, options.Platform) { DataFolderLock = _dataFolderLock };
            Platform.CheckDataFolder();
            if (options.WriteLogFile && Platform.DataFolderProblem is null) LogFile = LogFile.TryOpen(Platform);
            if (dataFolderNote is { } note) Log.Write(note.Level, note.Message);
            // A folder that takes writes but no lock (an unusual file system) is used all the same, and said so.
            if (unlockedBecause is not null && Platform.DataFolderProblem is null)
                Log.Warning("The data folder " + dataPath + " could not be locked (" + unlockedBecause + "); a second copy started on it would not be stopped.");
            Preferences = new StoredPreferences(Platform);
            Settings = new PlayerSettings(Preferences);
            Input.Actions.Load(Preferences);
            Random = new SharedRandom(options.RandomSeed);
            Behaviours = new BehaviourRegistry();
            Routines = new RoutineScheduler(Timing);
            TimedCalls = new TimedCallScheduler(Timing);
            Destroyer = new DestroyQueue(Timing);
            Scenes = new SceneManager();
            Replays = new ReplaySystem(this);
            Assets = new AssetLocator(options.AssetsPath);

            // Services: state the frame does not drive.
            AssetStore = Register(new AssetStore(this));
            SceneContexts = Register(new SceneContexts());
            Audio = Register(new AudioSystem(Timing));
            RenderWorld = Register(new RenderWorld());
            DebugLines = Register(new DebugLines(Timing));

            // The systems with per-frame work, in the one order every phase runs them.
            Physics = new PhysicsSystem();
            Animation = new AnimationSystem();
            Video = new VideoSystem();
            Effects = new EffectSystem();
            Cameras = new CameraSystem();
            UI = new UISystem();
            var systems = new List<EngineSystem> { Physics, Animation, Video, Effects, Cameras, UI };
            foreach (var create in options.Systems) systems.Add(create() ?? throw new InvalidOperationException("An engine option's system factory returned none."));
            foreach (var system in systems)
                if (!_byType.TryAdd(system.GetType(), system)) throw new InvalidOperationException($"The engine options add a second {system.GetType().Name}.");
            // Last to start: it may take over R3's process-wide defaults, which nothing after it could hand back.
            Reactive = Register(new ReactiveSystem(this, options.ReactiveDefaults));
            systems.Add(Reactive);
            _systems = systems.ToArray();
            _physicsSteppers = InPhase(nameof(EngineSystem.PhysicsStep));
            _afterRoutines = InPhase(nameof(EngineSystem.AfterRoutines));
            _afterLateUpdate = InPhase(nameof(EngineSystem.AfterLateUpdate));
            _endOfFrame = InPhase(nameof(EngineSystem.EndOfFrame));
        }
        catch
        {
            // A runtime that failed to start holds no files and leaves the thread free for the next one.
            LogFile?.Dispose();
            Physics?.Dispose();
            _dataFolderLock?.Dispose();
            t_current = null;
            throw;
        }
    }

    private EngineSystem[] InPhase(string phase) =>
        Array.FindAll(_systems, s => s.GetType().GetMethod(phase, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.DeclaringType != typeof(EngineSystem));

    // Registers a service (or the reactive glue, which is both) for GetSystem's look-up.
    private T Register<T>(T service) where T : class
    {
        _byType.Add(typeof(T), service);
        return service;
    }

    /// <summary>The runtime of the calling thread. Throws when none is running.</summary>
    public static EngineRuntime Current => t_current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    public static EngineRuntime? CurrentOrNull => t_current;

    public EngineOptions Options { get; }
    public FrameTiming Timing { get; }
    public InputState Input { get; } = new();
    public Display Display { get; } = new();
    public LogCapture LogCapture { get; } = new();
    public PlatformServices Platform { get; }
    public StoredPreferences Preferences { get; }

    /// <summary>The player's settings, read from <see cref="Preferences"/> when the runtime starts.</summary>
    public PlayerSettings Settings { get; }
    public SharedRandom Random { get; }
    public SceneManager Scenes { get; }

    /// <summary>Every attempt's recording, and the replay that plays in place of the host's input.</summary>
    public ReplaySystem Replays { get; }
    public AssetLocator Assets { get; }

    /// <summary>Physics steps a single frame may run at most; the rest of a long frame's time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    internal LogFile? LogFile { get; }
    internal BehaviourRegistry Behaviours { get; }
    internal RoutineScheduler Routines { get; }
    internal TimedCallScheduler TimedCalls { get; }
    internal DestroyQueue Destroyer { get; }

    /// <summary>The application is paused (window minimised or focus lost): the host stops ticking.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The player paused the game (see <see cref="SetGamePaused"/>).</summary>
    public bool IsGamePaused => Timing.GamePaused;

    /// <summary>Raised when the player pauses (true) or resumes (false) the game.</summary>
    public event Action<bool>? GamePauseChanged;

    private bool _disposed;

    /// <summary>Raised once when the application quits, after the behaviours' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the application is paused (true) or resumed (false), after the behaviours' hooks.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// Raised on the main thread for every line this runtime logs, after it is written, with the exception when the
    /// line reports one. A line logged by a handler reaches the handlers too, so a handler that logs must guard itself.
    /// </summary>
    public event Action<LogEntry, Exception?>? Logged;

    // A failing handler must not fail the line's writer, and logging its failure could loop: it goes to standard error.
    internal void RaiseLogged(in LogEntry entry, Exception? exception)
    {
        try
        {
            Logged?.Invoke(entry, exception);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("A log handler failed: " + e);
        }
    }

    /// <summary>Raised when the window gains (true) or loses (false) focus, after the behaviours' hooks.</summary>
    public event Action<bool>? FocusChanged;

    public PhysicsSystem Physics { get; }
    public AnimationSystem Animation { get; }
    public VideoSystem Video { get; }
    public EffectSystem Effects { get; }
    public CameraSystem Cameras { get; }
    public UISystem UI { get; }
    public ReactiveSystem Reactive { get; }
    public AudioSystem Audio { get; }
    public RenderWorld RenderWorld { get; }
    public DebugLines DebugLines { get; }

    /// <summary>The options objects the debug panel shows.</summary>
    public DebugOptionsRegistry DebugOptions { get; } = new();
    internal AssetStore AssetStore { get; }
    internal SceneContexts SceneContexts { get; }

    /// <summary>The systems with per-frame work, in the order each phase runs them.</summary>
    public ReadOnlySpan<EngineSystem> FrameSystems => _systems;

    /// <summary>
    /// This runtime's system or service of type <typeparamref name="T"/> (the engine's own, or one the options add).
    /// Throws <see cref="InvalidOperationException"/> when the runtime has none: systems are built when it starts.
    /// </summary>
    public T GetSystem<T>() where T : class =>
        _byType.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"This engine runtime has no {typeof(T).Name}; add it to the engine options' systems.");

    /// <summary>This runtime's system or service of type <typeparamref name="T"/>, or none.</summary>
    public T? FindSystem<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that advanced real time by <paramref name="frameTime"/> seconds (capped by <see cref="FrameTiming.MaxDeltaTime"/>).</summary>
    public void Tick(float frameTime)
    {
        var timing = Timing;
        timing.BeginFrame(Replays.FrameTimeFor(frameTime));
        Input.ClearFrame();

        Scenes.ProcessPendingSwitches();
        Behaviours.RunPendingStarts();

        int steps = 0;
        double fixedDt = timing.FixedDeltaTime;
        while (timing.FixedAccumulator >= fixedDt - FrameTiming.WaitTolerance && steps < MaxPhysicsStepsPerFrame)
        {
            timing.InFixedStep = true;
            timing.AdvanceFixed();
            Behaviours.RunPhysicsSteps();
            for (int i = 0; i < _physicsSteppers.Length; i++) Guard(_physicsSteppers[i], static (s, dt) => s.PhysicsStep(dt), timing.FixedDeltaTime);
            timing.InFixedStep = false;
            timing.FixedAccumulator -= fixedDt;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && timing.FixedAccumulator > fixedDt) timing.FixedAccumulator = fixedDt * 0.5;

        Replays.BeforeInput();
        Input.BeginFrame();
        Replays.AfterInput(frameTime);
        RouteInput();
        Behaviours.RunPendingStarts();
        Behaviours.RunUpdates();

        Routines.ResumeAll();
        TimedCalls.RunDue();
        float dt = timing.DeltaTime;
        for (int i = 0; i < _afterRoutines.Length; i++) Guard(_afterRoutines[i], static (s, d) => s.AfterRoutines(d), dt);

        Behaviours.RunLateUpdates();
        for (int i = 0; i < _afterLateUpdate.Length; i++) Guard(_afterLateUpdate[i], static (s, d) => s.AfterLateUpdate(d), dt);
        for (int i = 0; i < _endOfFrame.Length; i++) Guard(_endOfFrame[i], static (s, _) => s.EndOfFrame(), dt);

        Destroyer.Flush();
        Behaviours.Compact();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Step(int count, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Tick(frameTime);
    }

    /// <summary>The application was paused (window minimised or focus lost) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Behaviours.Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));
        PauseChanged?.Invoke(paused);
    }

    /// <summary>
    /// The player paused or resumed the game, while frames go on (a pause menu is drawn and used). While paused, game
    /// time does not advance: waits on game time, physics steps, animation, effects and anything moved by the frame
    /// time hold still, while waits on real time keep running; the game's sound effects are muted. Independent of the
    /// application pause: regaining focus does not resume a game the player paused.
    /// </summary>
    public void SetGamePaused(bool paused)
    {
        if (Timing.GamePaused == paused) return;
        Timing.GamePaused = paused;
        GamePauseChanged?.Invoke(paused);
    }

    public void SetFocused(bool focused)
    {
        Behaviours.Broadcast(focused ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false));
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Runs the quit hooks and notification once and writes the stored preferences.</summary>
    public void Quit()
    {
        if (Platform.IsQuitting) return;
        Platform.IsQuitting = true;
        // A replay's sandbox ends first, so what is written below is the player's own.
        Replays.Quitting();
        Behaviours.Broadcast(static b => b.OnApplicationQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        Preferences.Save();
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < _systems.Length; i++) Guard(_systems[i], (s, _) => s.SceneUnloaded(scene), 0f);
    }

    private void RouteInput()
    {
        try
        {
            UI.RouteInput(Input);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private static void Guard(EngineSystem system, Action<EngineSystem, float> work, float value)
    {
        try
        {
            work(system, value);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SceneContexts.Dispose();
        foreach (var s in _systems) s.Dispose();
        AssetStore.Clear();
        LogFile?.Dispose();
        // Last, once every file of this run is written and closed.
        _dataFolderLock?.Dispose();
        if (t_current == this) t_current = null;
    }
}
