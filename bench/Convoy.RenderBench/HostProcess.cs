/*
 * Starts the host as a child process on a fresh temporary data folder, blocks until it exits, and
 * parses the figures line from its standard output into a Run. Callers gather these records in one
 * list per case, and MedianOf then reduces a chosen figure across the rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>One measured frame run of the host, with its own data folder.</summary>
internal readonly record struct Run(double Median, double P99, double AllocPerFrame, double Draws, double PeakMegabytes, double CpuMs, double MainCpuMs);

/// <summary>Runs the host as a child process and reads the figures it prints after its last frame.</summary>
internal static class HostProcess
{
    /// <summary>Runs the host with <paramref name="args"/>; <paramref name="preferences"/> is written into its data folder first.</summary>
    public static Run Run(IEnumerable<string> args, string? preferences = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "convoy-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (preferences is not null) File.WriteAllText(Path.Combine(data, "preferences.json"), preferences);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        using var p = Process.Start(start)!;
        // Drained in the background while standard output is read to its end; otherwise a child
        // that fills the error pipe would block, and both processes would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Deleted before the output is checked, so a run without figures cleans up too; an
        // IOException only leaves the folder behind.
        try { Directory.Delete(data, true); } catch (IOException) { }
        var m = Regex.Match(output, @"render-bench [\w-]+: frames=(\d+) median_ms=([\d.]+) p99_ms=([\d.]+) alloc_bytes_per_frame=(-?[\d.]+) draws_per_frame=([\d.]+) cpu_ms=(-?[\d.]+) main_cpu_ms=(-?[\d.]+) peak_resident_mb=(-?[\d.]+)");
        if (!m.Success) throw new InvalidOperationException($"The host printed no figures (exit {p.ExitCode}):\n{output}\n{err.Result}");
        // The groups are out of order because the host prints peak memory last, while Run takes it
        // before the two CPU times.
        return new Run(Num(m.Groups[2].Value), Num(m.Groups[3].Value), Num(m.Groups[4].Value), Num(m.Groups[5].Value), Num(m.Groups[8].Value), Num(m.Groups[6].Value), Num(m.Groups[7].Value));
    }

    public static double MedianOf(List<Run> runs, Func<Run, double> pick)
    {
        var v = runs.Select(pick).Order().ToArray();
        // An even count averages the middle pair: 4 runs use v[1] and v[2]. An empty list throws,
        // as it would read v[-1].
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "n/a";

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
