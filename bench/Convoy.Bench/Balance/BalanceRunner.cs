using System.Diagnostics;
using System.Globalization;
using Convoy.Bench.Soak;
using Convoy.Playtest;
using Engine.Testing;
using Engine;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Convoy.Bench.Balance;

/// <summary>
/// Shows the difficulty curve: plays every level of the authored list, from its start screen to its end, a number
/// of times with a skilled player and with the soak's random player, and prints per level and player the
/// attempts, the wins, the mean turns to a win and the convoy's mean hit points left after a win, with the
/// longest enemies' turn seen. Writes the same as a chart, then a last line with the levels the skilled player
/// wins in at least half of its attempts. Fails (exit code 1) when a level cannot be played to its end.
/// </summary>
public sealed class BalanceRunner
{
    // A level still undecided after this many turns counts as lost: no player sits through more.
    private const int TurnLimit = 40;
    private const float TurnLimitSeconds = 30f;

    private readonly int _attempts;
    private readonly int _seed;
    private readonly string _chartPath;
    private readonly List<string> _faults = new();

    public BalanceRunner(int attempts, int seed, string chartPath)
    {
        _attempts = attempts;
        _seed = seed;
        _chartPath = chartPath;
    }

    /// <summary>Plays, prints the table, writes the chart; returns the process exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        var skilled = Play("skilled", new SkilledAim(), precise: true);
        var random = Play("random", new RandomAim(_seed), precise: false);
        if (_faults.Count > 0)
        {
            foreach (var fault in _faults) Console.WriteLine("FAULT: " + fault);
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"balance: seed {_seed}, {_attempts} attempts a level and player, {clock.Elapsed.TotalSeconds:0} s wall time"));
        Console.WriteLine("level | skilled: tries  wins  turns  hp left | random: tries  wins  turns  hp left | enemies' turn");
        for (int i = 0; i < skilled.Count; i++)
        {
            var s = skilled[i];
            var r = random[i];
            Console.WriteLine(string.Create(inv,
                $"{s.Level,5} | {s.Attempts,14} {s.Wins,5} {Figure(s.MeanTurns),6} {Figure(s.MeanHitPointsLeft),8} | {r.Attempts,13} {r.Wins,5} {Figure(r.MeanTurns),6} {Figure(r.MeanHitPointsLeft),8} | {Math.Max(s.LongestEnemyTurn, r.LongestEnemyTurn),11:0.00} s"));
        }
        BalanceChart.Write(_chartPath, skilled, random);
        Console.WriteLine("chart: " + Path.GetFullPath(_chartPath));
        Console.WriteLine(Curve(skilled, random));
        int won = skilled.Count(s => s.Wins * 2 >= s.Attempts);
        Console.WriteLine($"balance: {won} of {skilled.Count} levels won by the skilled bot");
        return 0;
    }

    // The curve's targets in one line: the first three levels won quickly, the turns to a win rising level block by
    // level block (single levels are as noisy as their attempts are few), and the longest enemies' turn.
    private static string Curve(List<LevelResult> skilled, List<LevelResult> random)
    {
        var first = skilled.Take(3).ToList();
        var blocks = new List<string>();
        for (int i = 0; i < skilled.Count; i += 5)
        {
            var block = skilled.Skip(i).Take(5).Where(r => r.Wins > 0).ToList();
            double turns = block.Sum(r => r.MeanTurns * r.Wins) / Math.Max(1, block.Sum(r => r.Wins));
            blocks.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 1}-{Math.Min(i + 5, skilled.Count)}: {turns:0.00}"));
        }
        double longest = skilled.Concat(random).Max(r => r.LongestEnemyTurn);
        return string.Create(CultureInfo.InvariantCulture,
            $"curve: levels 1-3 won within three turns in {first.Sum(r => r.QuickWins)} of {first.Sum(r => r.Attempts)} attempts; skilled mean turns to a win by levels {string.Join(", ", blocks)}; longest enemies' turn {longest:0.00} s");
    }

    /// <summary>
    /// The golden replays: plays every level with the skilled player until it wins (at most <see cref="_attempts"/>
    /// tries), and writes that attempt's replay as "level-NN.replay" in <paramref name="folder"/> with its outcome
    /// line verbatim beside it in "level-NN.txt". A level never won keeps its last attempt, said on the console.
    /// Returns the process exit code.
    /// </summary>
    public int Record(string folder)
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(folder);
        using var engine = new TestEngine(seed: _seed, options: GameEngineOptions.Default);
        engine.Runtime.Platform.IsDevelopment = true; // the developer key that replays a level
        engine.Runtime.Replays.BuildNumber = Quarvel.Lite.Utils.BuildNumberContainer.Instance.BuildNumber;
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        var aim = new SkilledAim();
        int levelCount = 0;
        for (int level = 0; level == 0 || level < levelCount; level++)
        {
            Engine.Replays.Replay? kept = null;
            for (int attempt = 0; attempt < _attempts && _faults.Count == 0; attempt++)
            {
                if (!Load(engine, player, level, "skilled", first: level == 0 && attempt == 0)) break;
                levelCount = player.Manager._levelManager.levelList.levels.Length;
                var (won, _, _) = PlayLevel(player, aim, precise: true, "skilled");
                kept = engine.Runtime.Replays.LastAttempt;
                engine.Log.Clear();
                if (won) break;
            }
            if (_faults.Count > 0 || kept?.Info.Outcome is not { } outcome) break;
            string name = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level-{level + 1:00}"));
            File.WriteAllBytes(name + Engine.Replays.ReplayFile.Extension, Engine.Replays.ReplayFile.ToBytes(kept));
            File.WriteAllText(name + ".txt", outcome + "\n");
            Console.WriteLine((kept.Info.Won ? "" : "no win within the attempts, kept the last: ") + outcome);
        }
        foreach (var fault in _faults) Console.WriteLine("FAULT: " + fault);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {levelCount} levels into {Path.GetFullPath(folder)} in {clock.Elapsed.TotalSeconds:0} s"));
        return _faults.Count == 0 ? 0 : 1;
    }

    private static string Figure(double value) => double.IsNaN(value) ? "-" : value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Every level of the list, <see cref="_attempts"/> times each, in one engine; each attempt is one load of the game scene.</summary>
    private List<LevelResult> Play(string who, IAimPolicy aim, bool precise)
    {
        var results = new List<LevelResult>();
        using var engine = new TestEngine(seed: _seed, options: GameEngineOptions.Default);
        engine.Runtime.Platform.IsDevelopment = true; // the developer key that replays a level
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        double enemyTurnStarted = 0;
        double longestEnemyTurn = 0;
        player.StateChanged += (before, after) =>
        {
            if (after == EnemyShoot) enemyTurnStarted = engine.Timing.TimePrecise;
            else if (before == EnemyShoot) longestEnemyTurn = Math.Max(longestEnemyTurn, engine.Timing.TimePrecise - enemyTurnStarted);
        };

        int levelCount = 0;
        for (int level = 0; level == 0 || level < levelCount; level++)
        {
            var result = new LevelResult(level + 1);
            longestEnemyTurn = 0;
            for (int attempt = 0; attempt < _attempts && _faults.Count == 0; attempt++)
            {
                if (!Load(engine, player, level, who, first: level == 0 && attempt == 0)) return results;
                levelCount = player.Manager._levelManager.levelList.levels.Length;
                var (won, turns, hitPoints) = PlayLevel(player, aim, precise, who);
                result.Add(won, turns, hitPoints);
                engine.Log.Clear();
            }
            result.LongestEnemyTurn = longestEnemyTurn;
            results.Add(result);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{who} level {result.Level}: {result.Wins} of {result.Attempts} won"));
            if (_faults.Count > 0) break;
        }
        return results;
    }

    // Stores the reached level and loads the game scene afresh, through the developer key once a scene is up.
    private bool Load(TestEngine engine, GamePlayer player, int level, string who, bool first)
    {
        engine.Runtime.Preferences.SetInt("LVL", level);
        var before = first ? null : GameManager.Instance;
        if (first) engine.Runtime.Scenes.LoadScene(1);
        else engine.TapKey(Key.R);
        player.Frame();
        if (player.RunUntil(() => GameManager.Instance is { CurrentState: Start } m && m != before, 5f)) return true;
        _faults.Add($"{who}, level {level + 1}: the game scene did not reach its start screen: " + string.Join(" | ", engine.Log.Messages(LogLevel.Error)));
        return false;
    }

    private (bool Won, int Turns, int HitPoints) PlayLevel(GamePlayer player, IAimPolicy aim, bool precise, string who)
    {
        var manager = player.Manager;
        player.Tap(player.ScreenCentre);
        int turns = 0;
        while (manager.CurrentState != GameOver && turns < TurnLimit)
        {
            if (manager.CurrentState != PlayerStart)
            {
                _faults.Add($"{who}, level {manager._globals.currentLevel}: expected the player's turn, found {manager.CurrentState}");
                break;
            }
            var (pitch, yaw) = aim.Choose(manager);
            if (precise) player.AimPreciselyAndFire(pitch, yaw);
            else player.AimAndFire(pitch, yaw);
            turns++;
            if (!player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, TurnLimitSeconds))
            {
                _faults.Add($"{who}, level {manager._globals.currentLevel}: a turn did not end within {TurnLimitSeconds} s");
                break;
            }
        }
        return (manager._globals.goalReached, turns, manager._convoyCurrentHitPoints);
    }
}
