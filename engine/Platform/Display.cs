namespace Engine;

/// <summary>The window's drawable size in pixels and its safe area (the whole window on desktop unless a notch is simulated).</summary>
public sealed class Display
{
    private RectF? _simulatedSafeArea;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>Pixels per logical point (2 on a high-DPI screen).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels, origin lower left.</summary>
    public RectF SafeArea => _simulatedSafeArea ?? new RectF(0, 0, Width, Height);

    public void SetSize(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A display has a positive size.");
        Width = width;
        Height = height;
        Scale = scale <= 0f ? 1f : scale;
    }

    /// <summary>Simulates a device safe area (testing); none restores the whole window.</summary>
    public void SimulateSafeArea(RectF? safeArea) => _simulatedSafeArea = safeArea;
}
