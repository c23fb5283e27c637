using System.Diagnostics;
using System.Globalization;

namespace Convoy.App;

/// <summary>Frame-to-frame times of a run, kept in a preallocated buffer; median and 99th percentile in milliseconds.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _ms;
    private long _last;

    public FrameTimes(int capacity) => _ms = new double[capacity];

    public int Count { get; private set; }

    /// <summary>Marks the end of a frame; the first mark only starts the clock.</summary>
    public void Mark()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0 && Count < _ms.Length) _ms[Count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(i, 0, Count - 1)];
    }

    public string Summary(string name) => string.Create(CultureInfo.InvariantCulture,
        $"render-bench {name}: frames={Count} median_ms={Percentile(50):F3} p99_ms={Percentile(99):F3}");
}
