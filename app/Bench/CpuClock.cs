using System.Runtime.InteropServices;

namespace Convoy.App.Bench;

/// <summary>
/// CPU time used so far by the whole process and by the calling thread, in milliseconds (Linux; -1 elsewhere). On a
/// shared machine a frame's wall time moves with everyone else's load, its CPU time much less: the benchmark reports both.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2, ThreadClock = 3;

    public static double ProcessMilliseconds() => Read(ProcessClock);

    public static double ThreadMilliseconds() => Read(ThreadClock);

    private static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(clock, out var t) != 0) return -1;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
