using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchors are points in the parent's rectangle
/// (0..1 on each axis, origin lower left); equal anchors give a fixed-size element, apart anchors stretch
/// with the parent. <see cref="sizeDelta"/> is added to the anchors' span and <see cref="anchoredPosition"/>
/// moves the pivot away from the anchors' reference point, both in reference pixels. The object's
/// <see cref="Transform.LocalScale"/> (x, y) scales the element and its children about the pivot, and
/// <see cref="Transform.LocalPosition"/> (x, y) adds to <see cref="anchoredPosition"/> (reference units).
/// An object under a canvas without a <see cref="UIRect"/> takes its parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor in the parent's rectangle. Default (0.5, 0.5).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor in the parent's rectangle. Default (0.5, 0.5).</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element, in its own 0..1 space, that is placed and scaled about. Default (0.5, 0.5).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels. Default (0, 0).</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the span of the anchors, in reference pixels. Default (100, 100).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Where the element goes instead while its canvas's window is wide (<see cref="Canvas.wideAspect"/>); none keeps these values at every shape.</summary>
    public UIPlacement? wide;

    /// <summary>The element's rectangle in screen pixels (origin lower left) as of the last layout pass.</summary>
    public RectF ScreenRect { get; internal set; }
}
