namespace Engine.UI;

/// <summary>What a <see cref="UIDrawItem"/> draws.</summary>
public enum UIDrawKind
{
    Image = 0,
    Text = 1,

    /// <summary>The outline around the focused element; <see cref="UIDrawItem.Scale"/> is the line's width in screen pixels.</summary>
    FocusRing = 2,
}
