namespace Engine;

/// <summary>
/// The engine's clocks at one moment of a frame: enough to put another runtime's clocks in the same place, so that
/// physics steps fall on the same frames and waits end on the same frames. Real time is not part of it.
/// </summary>
public readonly record struct TimingSnapshot(
    double Time, double FixedTime, double FixedAccumulator, float FrameDelta, float UnscaledDeltaTime,
    float TimeScale, bool GamePaused, int FrameCount);
