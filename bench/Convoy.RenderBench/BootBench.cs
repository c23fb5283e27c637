using System.Globalization;

/// <summary>
/// Peak resident memory from boot: the host started at the boot scene with level 20 stored as the player's, the
/// splash skipped by a click, the start screen tapped and the aim dragged and held, as a player does, at each render
/// quality, alternating round by round, at one window size or (by default) at 540 × 960 and then at 1920 × 1080. A
/// peak is a high-water mark, so whatever the splash, the scene load and the first frames of play hold at once
/// counts. The last lines give each quality's highest and median peak at each size.
/// </summary>
internal static class BootBench
{
    private const int Frames = 600;
    private const int MeasureFrom = 550;
    private static readonly string[] Qualities = ["off", "low", "high"];

    public static int Run(string[] args)
    {
        string[] sizes = args.Length > 0 ? [args[0]] : ["540x960", "1920x1080"];
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;

        var lines = new List<string>();
        foreach (string size in sizes)
        {
            string startLoad = HostProcess.LoadAverage();
            var peaks = Qualities.ToDictionary(q => q, _ => new List<Run>());
            for (int round = 0; round < rounds; round++)
                foreach (string quality in Qualities)
                    peaks[quality].Add(HostProcess.Run(Arguments(size, quality), GameBench.Preferences(20)));

            Console.WriteLine($"boot into level 20, aiming, {size}, {Frames} frames per run, rounds {rounds}, {Environment.ProcessorCount} CPUs, load average {startLoad} at the start and {HostProcess.LoadAverage()} at the end");
            foreach (string quality in Qualities)
            {
                var list = peaks[quality];
                Console.WriteLine(FormattableString.Invariant(
                    $"  {quality,-5} peak {string.Join(" ", list.Select(r => r.PeakMegabytes.ToString("F1", CultureInfo.InvariantCulture)))} MB  median {HostProcess.MedianOf(list, r => r.PeakMegabytes):F1} MB  frame median {HostProcess.MedianOf(list, r => r.Median):F2} ms"));
            }
            lines.Add(FormattableString.Invariant($"{size}: peak from boot, highest (median) off {Highest(peaks["off"])} low {Highest(peaks["low"])} high {Highest(peaks["high"])} MB"));
        }
        foreach (string line in lines) Console.WriteLine(line);
        return 0;
    }

    private static string Highest(List<Run> runs) => FormattableString.Invariant(
        $"{runs.Max(r => r.PeakMegabytes):F1} ({HostProcess.MedianOf(runs, r => r.PeakMegabytes):F1})");

    // Click through the splash, tap the start screen once the game scene shows, then press, drag up a little and hold.
    private static List<string> Arguments(string size, string quality)
    {
        var args = new List<string> { "--scene", "0", "--uncapped", "--fixed-step", "--seed", "1", "--size", size, "--quality", quality,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--measure-from", MeasureFrom.ToString(CultureInfo.InvariantCulture),
            "--input", "down:0.5,0.5@10", "--input", "up@12", "--input", "down:0.5,0.6@300", "--input", "up@303", "--input", "down:0.5,0.7@330" };
        for (int i = 1; i <= 10; i++) args.AddRange(["--input", FormattableString.Invariant($"move:{0.5 + 0.005 * i:F3},{0.7 - 0.01 * i:F3}@{330 + i * 3}")]);
        return args;
    }
}
