namespace Engine;

/// <summary>The running engine's clocks (see <see cref="FrameTiming"/>); main thread only.</summary>
public static class GameTime
{
    private static FrameTiming T => EngineRuntime.Current.Timing;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float Time => T.Time;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;

    /// <summary>The player paused the game: game time stands still.</summary>
    public static bool IsPaused => T.GamePaused;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
