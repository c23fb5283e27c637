using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Convoy.Playtest;
using Engine.Data;
using Engine.Testing;
using Quarvel.GameName;

namespace Convoy.Bench.Balance;

/// <summary>
/// Shows the difficulty curve for people: plays every level of the authored list a number of times with the
/// person-like player at each aim error and with the skilled bot, all of them seeing only the screen, and prints
/// per error a table (wins, mean turns to a win, the convoy's mean hit points left after a win), a line of win
/// rates, the skilled bot's table, and the same as a chart; the last line counts the levels the skilled bot wins
/// in at least half of its attempts. Levels run side by side on a few threads, each in its own engine, so the
/// figures do not depend on the thread count. Fails (exit code 1) when a level cannot be played to its end.
/// </summary>
public sealed class BalanceRunner
{
    private readonly BalanceOptions _options;

    public BalanceRunner(BalanceOptions options) => _options = options;

    /// <summary>Plays, prints the tables, writes the chart; returns the process exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        int firstLevel = Math.Max(_options.FirstLevel, 1) - 1;
        // Without a range, the list once; a range beyond the list's end plays the later passes through it.
        int levelCount = (_options.LastLevel == int.MaxValue ? LevelCount() : _options.LastLevel) - firstLevel;
        if (levelCount <= 0)
        {
            Console.WriteLine("FAULT: no level of the list lies in the range asked for");
            return 1;
        }
        var players = new List<(string Name, TrialPlayer Player, float Error)>();
        foreach (float error in _options.Errors) players.Add((PeopleName(error), TrialPlayer.Person, error));
        // After the people, so the curve reads their rows first; before the bot, whose row stays last.
        if (_options.OpeningMiss)
            foreach (float error in _options.Errors) players.Add((AfterMissName(error), TrialPlayer.PersonAfterMiss, error));
        players.Add(("skilled bot", TrialPlayer.Skilled, 0f));

        var results = new LevelResult[players.Count, levelCount];
        var faults = new ConcurrentQueue<string>();
        var jobs = new ConcurrentQueue<(int Player, int Level)>();
        for (int p = 0; p < players.Count; p++)
            for (int l = 0; l < levelCount; l++) jobs.Enqueue((p, l));
        var workers = new List<Thread>();
        for (int t = 0; t < Math.Min(_options.Threads, jobs.Count); t++)
        {
            var worker = new Thread(() =>
            {
                while (faults.IsEmpty && jobs.TryDequeue(out var job))
                {
                    var (name, player, error) = players[job.Player];
                    try
                    {
                        var r = LevelTrial.Play(null, firstLevel + job.Level, player, error, _options.Attempts, _options.Seed);
                        results[job.Player, job.Level] = r;
                        Console.Error.WriteLine($"{name}, level {r.Level}: {r.Wins} of {r.Attempts} won");
                    }
                    catch (InvalidOperationException e)
                    {
                        faults.Enqueue($"{name}: {e.Message}");
                    }
                }
            }) { IsBackground = true, Name = "balance " + t };
            workers.Add(worker);
            worker.Start();
        }
        foreach (var worker in workers) worker.Join();
        if (!faults.IsEmpty)
        {
            foreach (var fault in faults) Console.WriteLine("FAULT: " + fault);
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        var errors = string.Join(" ", _options.Errors.Select(e => e.ToString("0.##", inv)));
        Console.WriteLine(string.Create(inv,
            $"balance: seed {_options.Seed}, {_options.Attempts} attempts a level and player, aim errors {errors} px, {_options.Threads} threads, {clock.Elapsed.TotalSeconds:0} s wall time"));
        var rows = new List<(string Name, List<LevelResult> Levels)>();
        for (int p = 0; p < players.Count; p++)
        {
            var levels = Enumerable.Range(0, levelCount).Select(l => results[p, l]).ToList();
            rows.Add((players[p].Name, levels));
            PrintTable(players[p].Name, levels);
        }
        for (int p = 0; p < _options.Errors.Count; p++)
            Console.WriteLine(string.Create(inv, $"people: error {_options.Errors[p]:0.##} px: ") + string.Join(" ", rows[p].Levels.Select(r => Percent(r).ToString("0", inv))));
        if (_options.OpeningMiss)
            for (int p = 0; p < _options.Errors.Count; p++)
                Console.WriteLine(string.Create(inv, $"people after a missed first shot: error {_options.Errors[p]:0.##} px: ")
                    + string.Join(" ", rows[_options.Errors.Count + p].Levels.Select(r => Percent(r).ToString("0", inv))));
        foreach (var line in CurveReport.Lines(_options.Errors, rows.Take(_options.Errors.Count).Select(r => r.Levels).ToList())) Console.WriteLine(line);
        double longest = rows.SelectMany(r => r.Levels).Max(r => r.LongestEnemyTurn);
        Console.WriteLine(string.Create(inv, $"longest enemies' turn {longest:0.00} s"));
        BalanceChart.Write(_options.ChartPath, rows);
        if (_options.CsvPath is { } csv) WriteAttempts(csv, players, rows);
        Console.WriteLine("chart: " + Path.GetFullPath(_options.ChartPath));
        var skilled = rows[^1].Levels;
        int won = skilled.Count(s => s.Wins * 2 >= s.Attempts);
        Console.WriteLine($"balance: {won} of {skilled.Count} levels won by the skilled bot");
        return 0;
    }

    internal static double Percent(LevelResult r) => 100.0 * r.WinRate;

    // Every attempt, for looking at the spread behind the means (how much convoy each player needs, for one).
    private static void WriteAttempts(string path, List<(string Name, TrialPlayer Player, float Error)> players, List<(string Name, List<LevelResult> Levels)> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        using var writer = new StreamWriter(path);
        writer.WriteLine("player,error,level,won,turns,hit_points_lost");
        for (int p = 0; p < players.Count; p++)
            foreach (var level in rows[p].Levels)
                foreach (var a in level.Each)
                    writer.WriteLine(string.Create(inv, $"{players[p].Player},{players[p].Error},{level.Level},{(a.Won ? 1 : 0)},{a.Turns},{a.HitPointsLost}"));
        Console.WriteLine("attempts: " + Path.GetFullPath(path));
    }

    private static string PeopleName(float error) => string.Create(CultureInfo.InvariantCulture, $"people, error {error:0.##} px");

    private static string AfterMissName(float error) => string.Create(CultureInfo.InvariantCulture, $"people after a missed first shot, error {error:0.##} px");

    private static void PrintTable(string name, List<LevelResult> levels)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(name + ":");
        Console.WriteLine("level | tries  wins  win %  turns  hp left");
        foreach (var r in levels)
            Console.WriteLine(string.Create(inv, $"{r.Level,5} | {r.Attempts,5} {r.Wins,5} {Percent(r),6:0} {Figure(r.MeanTurns),6} {Figure(r.MeanHitPointsLeft),8}"));
    }

    private static string Figure(double value) => double.IsNaN(value) ? "-" : value.ToString("0.0", CultureInfo.InvariantCulture);

    private static int LevelCount()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        return AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList).levels.Length;
    }
}
