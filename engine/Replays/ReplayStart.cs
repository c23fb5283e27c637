namespace Engine.Replays;

/// <summary>
/// The engine's state at an attempt's first frame that play depends on and that a fresh runtime would not have:
/// the shared random generator's seed (drawn for the attempt), the clocks, and what was held on the input devices.
/// </summary>
public sealed record ReplayStart
{
    /// <summary>The seed the shared random generator was given as the attempt's scene started.</summary>
    public int Seed { get; init; }

    public TimingSnapshot Timing { get; init; }

    /// <summary>What was held (and the pads plugged in and their axes), as events that rebuild it without edges.</summary>
    public IReadOnlyList<InputEvent> HeldInput { get; init; } = [];

    /// <summary>The device that last pressed something, which prompts follow.</summary>
    public InputDevice LastDevice { get; init; }
}
