namespace Engine;

/// <summary>
/// The running engine's clocks. Game time advances by each frame's capped, scaled frame time; real
/// time comes from the real clock the engine was started with (a manual clock in tests).
/// </summary>
public sealed class FrameTiming
{
    internal const double WaitTolerance = 1e-6;

    private readonly IRealClock _realClock;
    private double _time;
    private double _fixedTime;

    internal FrameTiming(IRealClock realClock) => _realClock = realClock;

    internal IRealClock RealClock => _realClock;

    /// <summary>Seconds of one physics step; fixed at 0.02.</summary>
    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>The largest frame time a single frame may advance the game by; 0.1 s by default.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Multiplies every frame time; 1 by default, 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The player paused the game (see <see cref="EngineRuntime.SetGamePaused"/>): game time stands still, real time goes on.</summary>
    public bool GamePaused { get; internal set; }

    /// <summary>Seconds the current frame advanced game time by; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>This frame's game-time advance, even inside a physics step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>This frame's real frame time before scaling (but after the cap).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start-up, summed frame by frame.</summary>
    public float Time => (float)_time;

    /// <summary>Game seconds since start-up at double precision; waits compare against this.</summary>
    public double TimePrecise => _time;

    /// <summary>Game time of the current physics step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Real seconds since the engine started, from its real clock.</summary>
    public float RealtimeSinceStartup => (float)_realClock.Seconds;

    public double RealtimePrecise => _realClock.Seconds;

    /// <summary>Frames started since start-up; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and physics callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float frameTime)
    {
        if (frameTime < 0f || float.IsNaN(frameTime)) frameTime = 0f;
        UnscaledDeltaTime = MathF.Min(frameTime, MaxDeltaTime);
        if (_realClock is ManualRealClock manual) manual.Advance(UnscaledDeltaTime);
        FrameDelta = GamePaused ? 0f : UnscaledDeltaTime * TimeScale;
        _time += FrameDelta;
        FrameCount++;
        FixedAccumulator += FrameDelta;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;

    internal TimingSnapshot Capture() =>
        new(_time, _fixedTime, FixedAccumulator, FrameDelta, UnscaledDeltaTime, TimeScale, GamePaused, FrameCount);

    /// <summary>Puts the clocks where <paramref name="s"/> found them; real time goes on as it was.</summary>
    internal void Restore(in TimingSnapshot s)
    {
        _time = s.Time;
        _fixedTime = s.FixedTime;
        FixedAccumulator = s.FixedAccumulator;
        FrameDelta = s.FrameDelta;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
        TimeScale = s.TimeScale;
        GamePaused = s.GamePaused;
        FrameCount = s.FrameCount;
    }
}
