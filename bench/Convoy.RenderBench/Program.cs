using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// The render benchmark: the host's renderer drawing 200 lit meshes and 10 UI elements at 540 × 960, next to a bare
// raylib loop drawing the same meshes with the same shader, in the same run and on the same display. Each runs as
// its own process, alternating, so a busy machine weighs on both alike. Usage (on a machine without a display):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.RenderBench [-- FRAMES ROUNDS]

int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
    return 2;
}

var runs = new Dictionary<string, List<Run>> { ["bare"] = new(), ["host"] = new(), ["host-capped"] = new() };
for (int round = 0; round < rounds; round++)
{
    runs["bare"].Add(Host(frames, "--bare", "--uncapped"));
    runs["host"].Add(Host(frames, "--uncapped"));
    runs["host-capped"].Add(Host(Math.Min(frames, 300)));
}

Console.WriteLine($"frames per run {frames}, rounds {rounds}, {Environment.ProcessorCount} CPUs, load average {LoadAverage()}");
foreach (var (name, list) in runs)
{
    foreach (var r in list) Console.WriteLine($"  {name,-12} median {r.Median,8:F2} ms  p99 {r.P99,8:F2} ms  alloc/frame {r.AllocPerFrame,8:F1} B");
}
double bare = MedianOf(runs["bare"], r => r.Median), host = MedianOf(runs["host"], r => r.Median);
double bareP99 = MedianOf(runs["bare"], r => r.P99), hostP99 = MedianOf(runs["host"], r => r.P99);
double capped = MedianOf(runs["host-capped"], r => r.Median);
Console.WriteLine($"bare raylib : median {bare:F2} ms, p99 {bareP99:F2} ms");
Console.WriteLine($"host        : median {host:F2} ms, p99 {hostP99:F2} ms, {MedianOf(runs["host"], r => r.AllocPerFrame):F1} B allocated per frame");
Console.WriteLine($"ratio       : median {host / bare:F3}, p99 {hostP99 / bareP99:F3} (host / bare)");
Console.WriteLine($"host capped : median {capped:F2} ms = {1000 / capped:F1} fps");
return 0;

static Run Host(int frames, params string[] extra)
{
    string data = Path.Combine(Path.GetTempPath(), "convoy-render-bench-" + Guid.NewGuid().ToString("N"));
    var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.dll"));
    foreach (var a in new[] { "--render-bench", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "540x960", "--data", data }) start.ArgumentList.Add(a);
    foreach (var a in extra) start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    var err = p.StandardError.ReadToEndAsync();
    string output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    try { Directory.Delete(data, true); } catch (IOException) { }
    var m = Regex.Match(output, @"render-bench \w+: frames=(\d+) median_ms=([\d.]+) p99_ms=([\d.]+) alloc_bytes_per_frame=(-?[\d.]+)");
    if (!m.Success) throw new InvalidOperationException($"The host printed no figures (exit {p.ExitCode}):\n{output}\n{err.Result}");
    return new Run(Num(m.Groups[2].Value), Num(m.Groups[3].Value), Num(m.Groups[4].Value));
}

static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

static double MedianOf(List<Run> runs, Func<Run, double> pick)
{
    var v = runs.Select(pick).Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "n/a";

internal readonly record struct Run(double Median, double P99, double AllocPerFrame);
