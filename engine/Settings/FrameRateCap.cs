namespace Engine.Settings;

/// <summary>How fast the host draws frames at most.</summary>
public enum FrameRateCap
{
    Fps60,
    Fps120,
    /// <summary>The monitor's refresh rate.</summary>
    DisplayRate,
    /// <summary>As fast as the machine can.</summary>
    None,
}
