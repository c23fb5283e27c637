using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI hierarchy. Its rectangle is the whole window; its children are laid out in
/// reference pixels that <see cref="ScaleFactor"/> turns into screen pixels. Canvases draw in ascending
/// <see cref="sortOrder"/> (later ones on top); a canvas inside another canvas is laid out and drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order among root canvases; higher draws on top and is hit-tested first. Default 0.</summary>
    public int sortOrder;

    /// <summary>The screen size the UI was authored for, in reference pixels. Default 1080 × 1920.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>0 scales with the screen's width, 1 with its height, values between blend the two (logarithmically). Default 0.5.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>
    /// When set, the canvas takes the smaller of the width's and the height's scales instead of the blend, so the
    /// whole reference rectangle fits inside any window: a layout that is clear at the reference size stays clear
    /// in a landscape or a narrow window (with more room on one axis). Default false.
    /// </summary>
    public bool fitWithin;

    /// <summary>Screen pixels per reference pixel for the current window size.</summary>
    public float ScaleFactor => ComputeScaleFactor(EngineRuntime.Current.Display.Width, EngineRuntime.Current.Display.Height);

    /// <summary>The canvas's rectangle in screen pixels (origin lower left): the whole window.</summary>
    public RectF PixelRect => new(0, 0, EngineRuntime.Current.Display.Width, EngineRuntime.Current.Display.Height);

    internal int RegistrationOrder { get; set; }

    internal float ComputeScaleFactor(int width, int height)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        if (fitWithin) return MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);
        float logWidth = MathF.Log2(width / referenceResolution.X);
        float logHeight = MathF.Log2(height / referenceResolution.Y);
        float match = Maths.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    protected internal override void OnActivate() => EngineRuntime.Current.UI.Register(this);

    protected internal override void OnDeactivate() => EngineRuntime.CurrentOrNull?.UI.Unregister(this);
}
