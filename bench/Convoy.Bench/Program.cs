using System.Globalization;
using BenchmarkDotNet.Running;
using Convoy.Bench.Balance;
using Convoy.Bench.Soak;

namespace Convoy.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmark suites, or with "soak [turns] [seed]" the headless soak player (2,000 turns, seed 1 by default),
    /// or with "balance [attempts] [seed]" every level with a skilled and a random player (20 attempts each, seed 1),
    /// which writes balance.png into the working folder.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            int turns = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
            int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
            return new SoakPlayer(turns, seed).Run();
        }
        if (args.Length > 0 && args[0] == "balance")
        {
            int attempts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
            int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
            return new BalanceRunner(attempts, seed, "balance.png").Run();
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
