using System.Numerics;

namespace Engine;

/// <summary>The engine's shared random generator; seedable for tests and soak runs. Main thread only.</summary>
public sealed class SharedRandom
{
    private const int FloatSteps = 1 << 24;
    private Random _random;

    internal SharedRandom(int? seed) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A point on the unit sphere, uniformly distributed.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = (float)(_random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A point inside the unit sphere, uniformly distributed.</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt((float)_random.NextDouble());

    /// <summary>A point inside the unit circle, uniformly distributed.</summary>
    public Vector2 InsideUnitCircle()
    {
        float a = (float)(_random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
