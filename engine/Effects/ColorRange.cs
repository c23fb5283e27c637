namespace Engine.Effects;

/// <summary>A colour drawn for each particle at a random point between <see cref="min"/> and <see cref="max"/>.</summary>
public struct ColorRange
{
    public Color4 min;
    public Color4 max;

    public ColorRange(Color4 min, Color4 max)
    {
        this.min = min;
        this.max = max;
    }

    public ColorRange(Color4 color)
        : this(color, color)
    {
    }

    internal readonly Color4 Draw(SharedRandom random) => min == max ? min : Color4.Lerp(min, max, random.Value);
}
