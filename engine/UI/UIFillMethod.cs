namespace Engine.UI;

/// <summary>How an image shows its <see cref="UIImage.FillAmount"/>.</summary>
public enum UIFillMethod
{
    /// <summary>The whole image is drawn; the fill amount is kept but not shown.</summary>
    None = 0,

    /// <summary>Filled from the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 1,

    /// <summary>Filled from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 2,

    /// <summary>A pie filled around the centre from the bottom (0), right (1), top (2) or left (3).</summary>
    Radial = 3,
}
