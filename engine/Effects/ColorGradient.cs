namespace Engine.Effects;

/// <summary>
/// Colours over 0..1 (a particle's life): linear between <see cref="keys"/> in ascending time order,
/// the first key's colour before it and the last key's beyond. Without keys it is white.
/// </summary>
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(params GradientKey[] keys) => this.keys = new List<GradientKey>(keys);

    public Color4 Evaluate(float t)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0) return Color4.White;
        if (n == 1 || !(t > k[0].time)) return k[0].color;
        if (t >= k[n - 1].time) return k[n - 1].color;
        int i = 1;
        while (k[i].time <= t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.time - a.time;
        return span > 0f ? Color4.Lerp(a.color, b.color, (t - a.time) / span) : b.color;
    }
}
