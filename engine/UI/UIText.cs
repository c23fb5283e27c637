namespace Engine.UI;

/// <summary>A text label drawn by the host inside the element's rectangle.</summary>
public sealed class UIText : Behaviour
{
    /// <summary>The text shown. Default empty.</summary>
    public string text = "";

    /// <summary>Path of the font file under the resources folder (e.g. "Fonts/Main.ttf"); none uses the host's default font.</summary>
    public string? font;

    /// <summary>Glyph height in reference pixels (scaled with the canvas like every size). Default 36.</summary>
    public float fontSize = 36f;

    /// <summary>Text colour and opacity. Default white.</summary>
    public Color4 color = Color4.White;

    /// <summary>Placement of the text inside the rectangle. Default <see cref="UITextAlignment.MiddleCenter"/>.</summary>
    public UITextAlignment alignment = UITextAlignment.MiddleCenter;

    /// <summary>Whether lines wrap at the rectangle's width (otherwise they run past it). Default true.</summary>
    public bool wrap = true;

    /// <summary>A copy of the text drawn under it, offset by <see cref="shadowOffset"/>, so it reads over any background. Default transparent (none).</summary>
    public Color4 shadowColor = new(0f, 0f, 0f, 0f);

    /// <summary>Offset of the shadow, in reference pixels (x right, y up). Default (3, -3).</summary>
    public System.Numerics.Vector2 shadowOffset = new(3f, -3f);

    /// <summary>A ring drawn around every glyph, <see cref="outlineWidth"/> thick, so the text reads over light and dark alike. Default transparent (none).</summary>
    public Color4 outlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>Thickness of the outline, in reference pixels. Default 2.</summary>
    public float outlineWidth = 2f;

    /// <summary>Whether this label takes part in hit testing. Default false.</summary>
    public bool raycastTarget;

    /// <summary>
    /// The glyph height in screen pixels as of the last layout pass: <see cref="fontSize"/> times the canvas's and the
    /// objects' scales and the player's text size (0 before any).
    /// </summary>
    public float PixelSize { get; internal set; }

    // What the UI system last grew this label for, and by how much.
    internal (string Text, float Width, float Height, float Scale, float TextScale) FitKey;
    internal float FitScale = 1f;

    /// <summary>The opacity inherited from <see cref="UIOpacity"/> components, as of the last layout pass (1 before any).</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get => text ?? "";
        set => text = value ?? "";
    }
}
