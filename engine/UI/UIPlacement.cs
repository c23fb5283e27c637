using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A second place for an element, taken in a wide window (<see cref="Canvas.wideAspect"/>) instead of its
/// <see cref="UIRect"/>'s own values: the same anchors, pivot, position and size, in the wide reference pixels.
/// </summary>
public sealed class UIPlacement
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

    /// <summary>Scales the element and its children about the pivot, on top of the object's own scale. Default (1, 1).</summary>
    public Vector2 scale = Vector2.One;
}
