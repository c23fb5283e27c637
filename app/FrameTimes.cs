using System.Diagnostics;
using System.Globalization;

namespace Convoy.App;

/// <summary>
/// Frame-to-frame times of a run, kept in a preallocated buffer; median and 99th percentile in milliseconds, and
/// the bytes the main thread allocated and the CPU time the process and the main thread used per frame after the first
/// <see cref="WarmUpFrames"/>.
/// </summary>
internal sealed class FrameTimes
{
    public const int WarmUpFrames = 30;

    private readonly double[] _ms;
    private long _last;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedAtEnd;
    private long _draws;
    private double _processCpuAtWarmUp, _processCpuAtEnd, _mainCpuAtWarmUp, _mainCpuAtEnd;

    public FrameTimes(int capacity) => _ms = new double[capacity];

    public int Count { get; private set; }

    /// <summary>Marks the end of a frame that made <paramref name="draws"/> draw calls; the first mark only starts the clock.</summary>
    public void Mark(int draws = 0)
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0 && Count < _ms.Length)
        {
            _ms[Count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _draws += draws;
        }
        _last = now;
        if (Count == WarmUpFrames)
        {
            _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _processCpuAtWarmUp = Bench.CpuClock.ProcessMilliseconds();
            _mainCpuAtWarmUp = Bench.CpuClock.ThreadMilliseconds();
        }
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _processCpuAtEnd = Bench.CpuClock.ProcessMilliseconds();
        _mainCpuAtEnd = Bench.CpuClock.ThreadMilliseconds();
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(i, 0, Count - 1)];
    }

    /// <summary>CPU milliseconds per frame after the warm-up, of all the process's threads (the driver's too); -1 where unknown.</summary>
    public double ProcessCpuPerFrame => PerFrame(_processCpuAtWarmUp, _processCpuAtEnd);

    /// <summary>CPU milliseconds per frame after the warm-up, of the thread that runs the frames; -1 where unknown.</summary>
    public double MainCpuPerFrame => PerFrame(_mainCpuAtWarmUp, _mainCpuAtEnd);

    private double PerFrame(double atWarmUp, double atEnd) => atWarmUp < 0 || Count <= WarmUpFrames ? -1 : (atEnd - atWarmUp) / (Count - WarmUpFrames);

    /// <summary>Bytes allocated per frame after the warm-up; -1 when the run was too short to tell.</summary>
    public double AllocatedPerFrame => _allocatedAtWarmUp < 0 || Count <= WarmUpFrames ? -1 : (_allocatedAtEnd - _allocatedAtWarmUp) / (double)(Count - WarmUpFrames);

    public string Summary(string name) => string.Create(CultureInfo.InvariantCulture,
        $"render-bench {name}: frames={Count} median_ms={Percentile(50):F3} p99_ms={Percentile(99):F3} alloc_bytes_per_frame={AllocatedPerFrame:F1} draws_per_frame={DrawsPerFrame:F1} cpu_ms={ProcessCpuPerFrame:F3} main_cpu_ms={MainCpuPerFrame:F3} peak_resident_mb={PeakResidentMegabytes():F1} managed_heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} managed_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1}");

    /// <summary>The process's peak resident memory so far (VmHWM) in megabytes; -1 where the system does not say.</summary>
    public static double PeakResidentMegabytes()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return -1;
        foreach (var line in File.ReadLines(status))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
            return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb / 1024.0 : -1;
        }
        return -1;
    }

    public double DrawsPerFrame => Count == 0 ? 0 : _draws / (double)Count;
}
