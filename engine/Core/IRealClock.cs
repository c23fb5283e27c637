using System.Diagnostics;

namespace Engine;

/// <summary>Real time since start-up, in seconds.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchRealClock : IRealClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock that only moves when told to; by default the engine advances it by each frame's real frame time.</summary>
public sealed class ManualRealClock : IRealClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;

    public void Set(double seconds) => Seconds = seconds;
}
