using System.Globalization;

namespace Convoy.Bench.Balance;

/// <summary>
/// The balance run's command line: <c>balance [attempts] [seed] [--error PX ...] [--threads N] [--levels A-B] [--chart FILE] [--csv FILE] [--opening-miss]</c>.
/// Attempts 20, seed 1, errors 0, 2.5 and 5 drag pixels, 4 threads (the machine is shared), every level, chart balance.png;
/// with --csv, every attempt as a line of a table (player, error, level, won, turns, convoy hit points lost); with
/// --opening-miss, the people also play each attempt after a first shot that takes out nobody.
/// </summary>
public sealed record BalanceOptions(int Attempts, int Seed, IReadOnlyList<float> Errors, int Threads, string ChartPath, int FirstLevel = 1, int LastLevel = int.MaxValue,
    string? CsvPath = null, bool OpeningMiss = false)
{
    /// <summary>Reads the arguments after "balance"; throws <see cref="FormatException"/> with the reason on a bad one.</summary>
    public static BalanceOptions Parse(IReadOnlyList<string> args)
    {
        int attempts = 20, seed = 1, threads = 4, first = 1, last = int.MaxValue;
        string chart = "balance.png";
        string? csv = null;
        bool openingMiss = false;
        var errors = new List<float>();
        int positional = 0;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--error":
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        errors.Add(Number(args[++i], "--error", min: 0f));
                    break;
                case "--threads":
                    threads = (int)Number(Value(args, ref i), "--threads", min: 1f);
                    break;
                case "--levels":
                    string range = Value(args, ref i);
                    int dash = range.IndexOf('-', StringComparison.Ordinal);
                    first = (int)Number(dash < 0 ? range : range[..dash], "--levels", min: 1f);
                    last = dash < 0 ? first : (int)Number(range[(dash + 1)..], "--levels", min: first);
                    break;
                case "--csv":
                    csv = Value(args, ref i);
                    break;
                case "--opening-miss":
                    openingMiss = true;
                    break;
                case "--chart":
                    chart = Value(args, ref i);
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"unknown option '{args[i]}'");
                    if (positional == 0) attempts = (int)Number(args[i], "attempts", min: 1f);
                    else if (positional == 1) seed = (int)Number(args[i], "seed", min: 0f);
                    else throw new FormatException($"unexpected argument '{args[i]}'");
                    positional++;
                    break;
            }
        }
        if (errors.Count == 0) errors.AddRange([0f, 2.5f, 5f]);
        return new BalanceOptions(attempts, seed, errors, threads, chart, first, last, csv, openingMiss);
    }

    private static string Value(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");

    private static float Number(string text, string what, float min)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= min) || float.IsInfinity(value))
            throw new FormatException($"{what}: '{text}' is not a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }
}
