using System.Globalization;
using BenchmarkDotNet.Running;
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
