namespace Engine.Effects;

/// <summary>A colour at a point (0..1) of a <see cref="ColorGradient"/>.</summary>
public struct GradientKey
{
    public float time;
    public Color4 color;

    public GradientKey(float time, Color4 color)
    {
        this.time = time;
        this.color = color;
    }
}
