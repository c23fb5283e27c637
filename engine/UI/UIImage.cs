using Engine.Data;

namespace Engine.UI;

/// <summary>
/// A coloured rectangle, optionally textured with a sprite, that can show only part of itself
/// (<see cref="FillAmount"/> through <see cref="fillMethod"/>). Drawn by the host from the UI's draw list.
/// </summary>
public sealed class UIImage : Behaviour
{
    /// <summary>Tint (multiplied with the sprite) and opacity. Default white.</summary>
    public Color4 color = Color4.White;

    /// <summary>Path of the sprite image under the resources folder (e.g. "UI/HealthBar"); none draws a plain rectangle.</summary>
    public string? sprite;

    /// <summary>How the fill amount is shown. Default <see cref="UIFillMethod.None"/> (the whole image).</summary>
    public UIFillMethod fillMethod;

    /// <summary>Where the fill starts (see <see cref="UIFillMethod"/>). Default 0.</summary>
    public int fillOrigin;

    /// <summary>For radial fills, whether the pie grows clockwise. Default true.</summary>
    public bool fillClockwise = true;

    /// <summary>Whether this image takes part in hit testing (blocks the pointer, can press a button). Default true.</summary>
    public bool raycastTarget = true;

    [Authored] private float _fillAmount = 1f;

    /// <summary>The shown fraction of the image, always within 0..1: larger values read as 1, smaller (and NaN) as 0. Default 1.</summary>
    public float FillAmount
    {
        get => Clamp(_fillAmount);
        set => _fillAmount = Clamp(value);
    }

    /// <summary>The opacity inherited from <see cref="UIOpacity"/> components, as of the last layout pass (1 before any).</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Maths.Clamp01(v);
}
