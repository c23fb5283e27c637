using System.Globalization;

/// <summary>
/// The authored game scene at a level while aiming: the host at each render quality, the same frame's meshes merged
/// by material in a bare raylib loop (the limit), and level 1 at quality Off, alternating round by round, at one window
/// size or (by default) at the phone's 540 × 960 and then at 1920 × 1080. Every run starts in the game scene with the
/// level stored as the player's, the same seed and the same scripted drag; frames are measured from frame 200, when the
/// aim has settled. The last lines give each quality's ratio to the bare loop at each size.
/// </summary>
internal static class GameBench
{
    private const int MeasureFrom = 200;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        string[] sizes = args.Length > 1 ? [args[1]] : ["540x960", "1920x1080"];
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        int rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;

        var cases = new (string Name, int Level, string[] Extra)[]
        {
            ("off", level, ["--quality", "off"]),
            ("low", level, ["--quality", "low"]),
            ("high", level, ["--quality", "high"]),
            ("bare merged", level, ["--quality", "off", "--bare-game"]),
            ("level 1 off", 1, ["--quality", "off"]),
        };
        var ratios = new List<string>();
        foreach (string size in sizes)
        {
            string startLoad = HostProcess.LoadAverage();
            var runs = cases.ToDictionary(c => c.Name, _ => new List<Run>());
            for (int round = 0; round < rounds; round++)
                foreach (var c in cases)
                    runs[c.Name].Add(HostProcess.Run(Arguments(size, frames, c.Extra), Preferences(c.Level)));

            Console.WriteLine($"game scene at level {level}, aiming, {size}, frames {MeasureFrom}..{frames} per run, rounds {rounds}, {Environment.ProcessorCount} CPUs, load average {startLoad} at the start and {HostProcess.LoadAverage()} at the end");
            foreach (var c in cases)
            {
                var list = runs[c.Name];
                Console.WriteLine(FormattableString.Invariant(
                    $"  {c.Name,-12} median {HostProcess.MedianOf(list, r => r.Median),7:F2} ms  p99 {HostProcess.MedianOf(list, r => r.P99),7:F2} ms  draws {HostProcess.MedianOf(list, r => r.Draws),6:F1}  alloc/frame {HostProcess.MedianOf(list, r => r.AllocPerFrame),6:F1} B  cpu {HostProcess.MedianOf(list, r => r.CpuMs),6:F2} ms  main cpu {HostProcess.MedianOf(list, r => r.MainCpuMs),6:F2} ms  peak {HostProcess.MedianOf(list, r => r.PeakMegabytes),6:F1} MB"));
            }
            double Median(string name) => HostProcess.MedianOf(runs[name], r => r.Median);
            double bare = Median("bare merged");
            Console.WriteLine(FormattableString.Invariant($"level {level} / level 1 (off): {Median("off") / Median("level 1 off"):F3}"));
            ratios.Add(FormattableString.Invariant($"{size}: off / bare {Median("off") / bare:F3}   low / bare {Median("low") / bare:F3}   high / bare {Median("high") / bare:F3}"));
            double MainCpu(string name) => HostProcess.MedianOf(runs[name], r => r.MainCpuMs);
            double bareCpu = MainCpu("bare merged");
            if (bareCpu > 0)
                ratios.Add(FormattableString.Invariant($"{size} (main-thread CPU): off / bare {MainCpu("off") / bareCpu:F3}   low / bare {MainCpu("low") / bareCpu:F3}   high / bare {MainCpu("high") / bareCpu:F3}"));
        }
        foreach (string line in ratios) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Preferences with <paramref name="level"/> (from 1) stored as the level the player is on.</summary>
    internal static string Preferences(int level) => FormattableString.Invariant($$"""{ "LVL": { "int": {{level - 1}} } }""");

    // Tap the start screen, press, drag up a little and hold: the aiming camera, the arc and the marker every frame.
    private static List<string> Arguments(string size, int frames, string[] extra)
    {
        var args = new List<string> { "--scene", "1", "--uncapped", "--fixed-step", "--seed", "1", "--size", size,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--measure-from", MeasureFrom.ToString(CultureInfo.InvariantCulture),
            "--input", "down:0.5,0.6@20", "--input", "up@23", "--input", "down:0.5,0.7@50" };
        for (int i = 1; i <= 10; i++) args.AddRange(["--input", FormattableString.Invariant($"move:{0.5 + 0.005 * i:F3},{0.7 - 0.01 * i:F3}@{50 + i * 3}")]);
        args.AddRange(extra);
        return args;
    }
}
