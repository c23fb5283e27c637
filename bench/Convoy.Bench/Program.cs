using System.Globalization;
using BenchmarkDotNet.Running;
using Convoy.Bench.Robustness;
using Convoy.Bench.Soak;

namespace Convoy.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmark suites, or with "soak [turns] [seed]" the headless soak player (2,000 turns, seed 1 by default).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            int turns = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
            int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
            return new SoakPlayer(turns, seed).Run();
        }
        if (args.Length > 0 && args[0] == "save-kills")
            return new SaveKillRun(CountArgument(args, 1000), CountArgument(args, 7, at: 2)).Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int CountArgument(string[] args, int fallback, int at = 1) =>
        args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : fallback;
}
