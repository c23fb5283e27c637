namespace Engine.UI;

/// <summary>
/// One element for the host to draw, as of the last layout pass: its screen rectangle (pixels, origin lower left),
/// its colour with the inherited opacity already multiplied into alpha, and the scale from reference to screen
/// pixels (for font sizes). The fill settings and the sprite or text are read from <see cref="Image"/> or <see cref="Text"/>.
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(UIDrawKind kind, RectF rect, Color4 color, float scale, int sortOrder, UIImage? image, UIText? text, float rotation = 0f)
    {
        Rotation = rotation;
        Kind = kind;
        Rect = rect;
        Color = color;
        Scale = scale;
        SortOrder = sortOrder;
        Image = image;
        Text = text;
    }

    public UIDrawKind Kind { get; }
    public RectF Rect { get; }
    public Color4 Color { get; }

    /// <summary>Screen pixels per reference pixel for this element (the canvas's scale factor times the objects' scales, and for a label the player's text size).</summary>
    public float Scale { get; }

    /// <summary>Turn of an image about its rectangle's centre, in degrees counter-clockwise on screen (0 for most items).</summary>
    public float Rotation { get; }

    /// <summary>The sort order of the root canvas the element belongs to.</summary>
    public int SortOrder { get; }

    /// <summary>The image, for <see cref="UIDrawKind.Image"/>.</summary>
    public UIImage? Image { get; }

    /// <summary>The label, for <see cref="UIDrawKind.Text"/>; its font size in screen pixels is <c>fontSize × Scale</c>.</summary>
    public UIText? Text { get; }
}
