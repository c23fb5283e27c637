using System.Globalization;

// The render benchmark, in two modes. Each run is its own process, alternating, so a busy machine weighs on all alike.
//   (default) the host's renderer drawing 200 lit meshes and 10 UI elements at 540 × 960, next to a bare raylib loop
//             drawing the same meshes with the same shader, in the same run and on the same display:
//             dotnet run -c Release --project bench/Convoy.RenderBench [-- FRAMES ROUNDS]
//   game      the authored game scene at a level, aiming (fixed seed and input), at each render quality, next to the
//             same frame's meshes merged by material and drawn by a bare raylib loop, and level 1 for comparison, at
//             540 x 960 and 1920 x 1080 unless a size is given:
//             dotnet run -c Release --project bench/Convoy.RenderBench -- game [LEVEL] [WxH] [FRAMES] [ROUNDS]
//   boot      peak resident memory from boot (splash skipped, start screen tapped) into level 20 while aiming, at each
//             render quality, at 540 x 960 and 1920 x 1080 unless a size is given:
//             dotnet run -c Release --project bench/Convoy.RenderBench -- boot [WxH] [ROUNDS]
// On a machine without a display, run under xvfb-run -a -s "-screen 0 2000x1200x24".

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 2000x1200x24\".");
    return 2;
}
if (args.Length > 0 && args[0] == "game") return GameBench.Run(args.AsSpan(1).ToArray());
if (args.Length > 0 && args[0] == "boot") return BootBench.Run(args.AsSpan(1).ToArray());

int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;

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

static Run Host(int frames, params string[] extra) =>
    HostProcess.Run(["--render-bench", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "540x960", .. extra]);

static double MedianOf(List<Run> runs, Func<Run, double> pick) => HostProcess.MedianOf(runs, pick);

static string LoadAverage() => HostProcess.LoadAverage();
