using System.Diagnostics;
using Convoy.App.Input;

namespace Convoy.App;

/// <summary>
/// Paces frames itself instead of leaving the wait to raylib, and polls the window's events every millisecond
/// or two while it waits. raylib polls once per frame and reports the pointer's button only as its state at a
/// poll, so where no listener reports the button's presses (anywhere but X11) a click shorter than a frame, such
/// as a touchpad's tap, would fall between two polls; polling during the wait collects each poll's events.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private double _lastFrameSeconds = 1.0 / 60.0;

    /// <summary>Frames per second to hold; 0 runs uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Real seconds from the previous frame's start to this one's (the frame time the engine advances by).</summary>
    public float FrameSeconds => (float)_lastFrameSeconds;

    /// <summary>Marks the start of a frame and measures the previous one.</summary>
    public void BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_frameStart > 0) _lastFrameSeconds = now - _frameStart;
        _frameStart = now;
    }

    /// <summary>Real seconds the last frame worked before waiting for the cap (its cost, whatever the cap).</summary>
    public double WorkSeconds { get; private set; }

    /// <summary>Waits out the rest of the frame, polling input meanwhile; returns at once when uncapped or late.</summary>
    public void WaitForNextFrame(InputCollector input)
    {
        WorkSeconds = _clock.Elapsed.TotalSeconds - _frameStart;
        if (TargetFrameRate <= 0) return;
        double deadline = _frameStart + 1.0 / TargetFrameRate;
        while (true)
        {
            double remaining = deadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0) break;
            if (remaining > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(50);
            input.Poll();
        }
    }
}
