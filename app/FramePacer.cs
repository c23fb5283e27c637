using System.Diagnostics;
using Convoy.App.Input;

namespace Convoy.App;

/// <summary>
/// Paces frames itself instead of leaving the wait to raylib, and polls the window's events every millisecond
/// or two while it waits. raylib polls once per frame, so a click whose press and release both fall inside
/// one frame's wait (a quick tap, a synthetic click) would otherwise never be seen; polling during the wait
/// lets the input sampler latch it as a press. When a frame takes longer than its budget there is no wait,
/// and the host's extra poll in the middle of the frame does the same job less finely.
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

    /// <summary>Waits out the rest of the frame, polling input meanwhile; returns at once when uncapped or late.</summary>
    public void WaitForNextFrame(InputSampler input)
    {
        if (TargetFrameRate <= 0) return;
        double deadline = _frameStart + 1.0 / TargetFrameRate;
        while (true)
        {
            double remaining = deadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0) break;
            if (remaining > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(50);
            input.PollBetweenFrames();
        }
    }
}
