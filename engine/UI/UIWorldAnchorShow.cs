namespace Engine.UI;

/// <summary>When a <see cref="UIWorldAnchor"/>'s element is drawn, by where its world point falls.</summary>
public enum UIWorldAnchorShow
{
    /// <summary>Drawn wherever the point falls; off screen it is pinned inside the window's edge.</summary>
    Always = 0,

    /// <summary>Drawn only while the point is in front of the camera and inside the window.</summary>
    OnScreen = 1,

    /// <summary>Drawn only while the point is off screen (or behind the camera), pinned inside the window's edge.</summary>
    OffScreen = 2,
}
