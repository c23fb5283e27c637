using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Pins a UI element to a point in the world: at layout, after the cameras have moved, the element's pivot is
/// placed where <see cref="worldPosition"/> appears through the main camera, plus the element's anchored
/// position (reference pixels, so a label can sit beside its point). Its size and its children lay out as usual.
/// A point off screen or behind the camera is pinned <see cref="edgeMargin"/> inside the window's edge, in the
/// direction of the point, and <see cref="show"/> decides whether the element is drawn at all. Without a main
/// camera the element is not drawn. Needs a <see cref="UIRect"/> on the same object, under a canvas.
/// </summary>
public sealed class UIWorldAnchor : Behaviour
{
    /// <summary>The world point the element follows.</summary>
    public Vector3 worldPosition;

    /// <summary>Where the element is drawn. Default <see cref="UIWorldAnchorShow.Always"/>.</summary>
    public UIWorldAnchorShow show = UIWorldAnchorShow.Always;

    /// <summary>Distance kept from the window's edge by a pinned element, in reference pixels. Default 60.</summary>
    public float edgeMargin = 60f;

    /// <summary>More distance kept from the window's top edge, in reference pixels, so a pinned element stays clear of a bar across the top. Default 0.</summary>
    public float extraTopMargin;

    /// <summary>Whether an image on this object is turned so that its +x side points at the world point when pinned. Default false.</summary>
    public bool pointAtTarget;

    /// <summary>Whether the point was in front of the camera and inside the window, as of the last layout pass.</summary>
    public bool OnScreen { get; internal set; }

    /// <summary>The direction from the window's centre toward the point, in degrees counter-clockwise from +x, as of the last layout pass.</summary>
    public float DirectionDegrees { get; internal set; }
}
