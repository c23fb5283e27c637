namespace Engine.Cameras;

/// <summary>How a camera brain moves from one view to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut = 0,
    Linear = 1,
    /// <summary>Start and end slowly (smooth step).</summary>
    EaseInOut = 2,
}
