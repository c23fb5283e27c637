using System.Globalization;
using BenchmarkDotNet.Running;
using Convoy.Bench.Balance;
using Convoy.Bench.Robustness;
using Convoy.Bench.Soak;
using Convoy.Playtest;

namespace Convoy.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmark suites, or with "soak [turns] [seed] [frame-time] [--events DIR] [--bots N]" the headless soak
    /// player (2,000 turns, seed 1 and 1/60 s frames by default; the frame time in seconds, as "0.05" or "1/20"; with
    /// --events each of its N bots records its analytics events in a folder of its own under DIR), with
    /// "save-kills [count] [seed]" the save writer killed at random moments (1,000 kills by default), with
    /// "damaged-saves [count] [seed]" saves damaged at random and read every way (10,000), with
    /// "damaged-authored [count] [seed]" the authored files damaged at random and loaded (1,000), or with
    /// "balance [attempts] [seed] [--error PX ...] [--threads N]" every level with the person-like player at each aim
    /// error and the skilled bot (20 attempts each, seed 1, errors 0, 2.5 and 5 px, 4 threads), which writes
    /// balance.png into the working folder, with "balance --record DIR [attempts] [seed]" one winning replay per
    /// level by the skilled bot (at most 10 tries a level) with its outcome line, or with "predict LEVEL-FILE
    /// [attempts] [seed]" one level's predicted difficulty for people (24 attempts a player, seed 1), in the line the
    /// level editor shows.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            // Options after the positional arguments: --events DIR records each bot's events there, --bots N.
            var positional = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
            int turns = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 2000;
            int seed = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 1;
            float frameTime = positional.Length > 2 ? ParseSeconds(positional[2]) : 1f / 60f;
            string? events = OptionValue(args, "--events");
            int bots = OptionValue(args, "--bots") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 1;
            return new SoakPlayer(turns, seed, frameTime, bots, events).Run();
        }
        if (args.Length > 0 && args[0] == "save-kills")
            return new SaveKillRun(CountArgument(args, 1000), CountArgument(args, 7, at: 2)).Run();
        if (args.Length > 0 && args[0] == "damaged-saves")
            return new DamagedSaveRun(CountArgument(args, 10000), CountArgument(args, 7, at: 2)).Run();
        if (args.Length > 0 && args[0] == "damaged-authored")
            return new DamagedAuthoredRun(CountArgument(args, 1000), CountArgument(args, 7, at: 2)).Run();
        if (args.Length > 2 && args[0] == "balance" && args[1] == "--record")
            return new GoldenRecording(args[2], CountArgument(args, 10, at: 3), CountArgument(args, 1, at: 4)).Run();
        if (args.Length > 0 && args[0] == "balance")
        {
            BalanceOptions options;
            try
            {
                options = BalanceOptions.Parse(args[1..]);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("balance: " + e.Message);
                Console.Error.WriteLine("usage: balance [attempts] [seed] [--error PX ...] [--threads N] [--levels A-B] [--chart FILE] [--csv FILE] [--opening-miss]");
                return 2;
            }
            return new BalanceRunner(options).Run();
        }
        if (args.Length > 0 && args[0] == "predict") return Predict(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static string? OptionValue(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0) return null;
        if (at + 1 >= args.Length) throw new ArgumentException(name + " needs a value.");
        return args[at + 1];
    }

    private static int Predict(string[] args)
    {
        const string usage = "usage: predict LEVEL-FILE [attempts] [seed]   (for example assets/data/Levels/Level07.json)";
        if (args.Length is < 1 or > 3
            || !TryCount(args, 1, DifficultyPrediction.DefaultAttempts, out int attempts) || attempts < 1
            || !TryCount(args, 2, 1, out int seed))
        {
            Console.Error.WriteLine(usage);
            return 2;
        }
        LevelFile level;
        try
        {
            level = LevelFile.Read(args[0]);
        }
        catch (Exception e) when (e is IOException or ArgumentException or Engine.Data.AuthoredDataException)
        {
            Console.Error.WriteLine("predict: " + e.Message);
            return 2;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var prediction = DifficultyPrediction.Run(level.Levels, level.Index, attempts, seed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level.Name} as level {level.Index + 1}, {attempts} attempts a player, seed {seed}, {clock.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(prediction.Line(level.Name));
        return 0;
    }

    private static bool TryCount(string[] args, int at, int fallback, out int value)
    {
        value = fallback;
        return args.Length <= at || int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static int CountArgument(string[] args, int fallback, int at = 1) =>
        args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : fallback;

    private static float ParseSeconds(string text)
    {
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        float seconds = slash < 0
            ? float.Parse(text, CultureInfo.InvariantCulture)
            : float.Parse(text[..slash], CultureInfo.InvariantCulture) / float.Parse(text[(slash + 1)..], CultureInfo.InvariantCulture);
        if (!(seconds > 0f && seconds <= 0.1f)) throw new ArgumentOutOfRangeException(nameof(text), text, "The frame time must be above 0 and at most 0.1 s.");
        return seconds;
    }
}
