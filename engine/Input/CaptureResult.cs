namespace Engine;

/// <summary>Where a capture of a new control stands (<see cref="InputActions.TakeCapture"/>).</summary>
public enum CaptureResult : byte
{
    /// <summary>No capture is running, or it has taken nothing yet.</summary>
    Waiting,
    /// <summary>The player pressed a control of the device; it is the capture's.</summary>
    Captured,
    /// <summary>The player pressed Escape (or, for a gamepad, its Back button): nothing is bound.</summary>
    Cancelled,
}
