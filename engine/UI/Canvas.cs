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

    /// <summary>
    /// A window at least this many times as wide as it is tall is wide: the canvas is then scaled for
    /// <see cref="wideReferenceResolution"/>, and every element under it with a <see cref="UIRect.wide"/> placement
    /// takes that place, so a layout can use a landscape window's width instead of shrinking into a column. 0 (the
    /// default): never wide.
    /// </summary>
    public float wideAspect;

    /// <summary>The reference size of a wide window. Default 1920 × 1080.</summary>
    public Vector2 wideReferenceResolution = new(1920, 1080);

    /// <summary>The window is wide for this canvas now (see <see cref="wideAspect"/>).</summary>
    public bool IsWide => IsWideAt(EngineRuntime.Current.Display.Width, EngineRuntime.Current.Display.Height);

    internal bool IsWideAt(int width, int height) => wideAspect > 0f && width >= height * wideAspect;

    /// <summary>Screen pixels per reference pixel for the current window size.</summary>
    public float ScaleFactor => ComputeScaleFactor(EngineRuntime.Current.Display.Width, EngineRuntime.Current.Display.Height);

    /// <summary>The canvas's rectangle in screen pixels (origin lower left): the whole window.</summary>
    public RectF PixelRect => new(0, 0, EngineRuntime.Current.Display.Width, EngineRuntime.Current.Display.Height);

    internal int RegistrationOrder { get; set; }

    internal float ComputeScaleFactor(int width, int height)
    {
        var reference = IsWideAt(width, height) ? wideReferenceResolution : referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        if (fitWithin) return MathF.Min(width / reference.X, height / reference.Y);
        float logWidth = MathF.Log2(width / reference.X);
        float logHeight = MathF.Log2(height / reference.Y);
        float match = Maths.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    protected internal override void OnActivate() => EngineRuntime.Current.UI.Register(this);

    protected internal override void OnDeactivate() => EngineRuntime.CurrentOrNull?.UI.Unregister(this);
}
