namespace Engine.Animation;

/// <summary>
/// A value over time made of <see cref="keys"/> in ascending time order, joined by cubic Hermite segments
/// that honour each key's tangents. Before the first key the curve holds the first key's value and beyond
/// the last key the last key's value. A curve without keys is 0 everywhere. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time order (two keys may not share a time).</summary>
    public List<Keyframe> keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = new List<Keyframe>(keys);

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>), clamped beyond.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A curve from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Inserts <paramref name="key"/> in time order; a key at the same time is replaced.</summary>
    public void AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time < key.time) i++;
        if (i < keys.Count && keys[i].time == key.time) keys[i] = key;
        else keys.Insert(i, key);
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0) return 0f;
        var first = k[0];
        if (n == 1 || !(time > first.time)) return first.value;
        var last = k[n - 1];
        if (time >= last.time) return last.value;

        // The segment [lo, lo + 1] that holds time: k[lo].time <= time < k[lo + 1].time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    /// <summary>The curve's value at <paramref name="time"/> on the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (!(dt > 0f)) return a.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> unless the keys are finite in time and strictly ascending.</summary>
    internal void Validate(string what)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (!float.IsFinite(keys[i].time) || !float.IsFinite(keys[i].value))
                throw new InvalidDataException($"{what}: key {i} has a time or value that is not a finite number.");
            if (i > 0 && !(keys[i].time > keys[i - 1].time))
                throw new InvalidDataException($"{what}: key {i} (time {keys[i].time}) does not come after key {i - 1} (time {keys[i - 1].time}); keys must be in ascending time order.");
        }
    }
}
