namespace Engine.Effects;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> (both included) for each particle.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float value)
        : this(value, value)
    {
    }

    internal readonly float Draw(SharedRandom random) => min == max ? min : random.Range(min, max);
}
