using System.Diagnostics;
using System.Globalization;
using Convoy.Playtest;
using Engine.Data;
using Engine.Replays;
using Engine.Testing;
using Quarvel.GameName;
using Quarvel.Lite.Utils;

namespace Convoy.Bench.Balance;

/// <summary>
/// The golden replays ("balance --record DIR"): the skilled bot plays every level of the list until it wins (a few
/// tries at most), and each win is written as "level-NN.replay" with its outcome line verbatim beside it in
/// "level-NN.txt". A level the bot never wins keeps its last attempt, said on the console.
/// </summary>
public sealed class GoldenRecording
{
    private readonly string _folder;
    private readonly int _attempts;
    private readonly int _seed;

    public GoldenRecording(string folder, int attempts, int seed)
    {
        _folder = folder;
        _attempts = attempts;
        _seed = seed;
    }

    /// <summary>Records every level; the process exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(_folder);
        int levels, build;
        using (new TestEngine(options: GameEngineOptions.Default))
        {
            levels = AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList).levels.Length;
            build = BuildNumberContainer.Instance.BuildNumber;
        }
        for (int level = 0; level < levels; level++)
        {
            Replay replay;
            try
            {
                replay = LevelTrial.RecordWin(level, _attempts, _seed, build);
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine("FAULT: " + e.Message);
                return 1;
            }
            string name = Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"level-{level + 1:00}"));
            File.WriteAllBytes(name + ReplayFile.Extension, ReplayFile.ToBytes(replay));
            File.WriteAllText(name + ".txt", replay.Info.Outcome + "\n");
            Console.WriteLine((replay.Info.Won ? "" : "not won within the tries, kept the last: ") + replay.Info.Outcome);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {levels} levels into {Path.GetFullPath(_folder)} in {clock.Elapsed.TotalSeconds:0} s"));
        return 0;
    }
}
