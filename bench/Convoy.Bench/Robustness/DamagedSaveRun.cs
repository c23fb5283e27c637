/*
 * Writes one small hashed save, keeps its bytes and its companion's in memory, and in each round
 * puts a damaged copy of one of the two on disk and opens it under a new engine runtime. Run
 * drives the rounds: Mutate makes the damage, and ReadEveryWay sends its reads through Guard or
 * GuardWithoutDefault, which differ in the exceptions they let pass. Both guards report to
 * Unhandled, whose count and first message live in fields, while the other tallies are locals of
 * Run. The fields are not reset, so a second Run on one instance would add to the first one's
 * count.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Quarvel.Lite.Utils;

namespace Convoy.Bench.Robustness;

/// <summary>
/// Opens saves damaged at random (bytes changed, dropped or added, in the save file or its companion) and reads
/// every key as several types, with and without a default. A load, or a read with a default, may throw nothing;
/// a read without one only the errors its contract names (a JSON error, or the stored-null error). Counts the
/// unhandled exceptions and how many damaged saves the hash noticed; fails on any unhandled exception or any
/// damaged save file reported valid or any warning but a refused type's.
/// </summary>
public sealed class DamagedSaveRun
{
    private readonly int _rounds;
    private readonly int _seed;
    private int _unhandled;
    private string? _firstUnhandled;
    private string? _firstWarning;

    public DamagedSaveRun(int rounds, int seed)
    {
        _rounds = rounds;
        _seed = seed;
    }

    public int Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "convoy-damaged-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(_seed);
        var clock = Stopwatch.StartNew();
        int saveDamaged = 0, noticed = 0, unnoticed = 0, loadedWithData = 0, warnings = 0, refusals = 0;
        try
        {
            byte[] save, companion;
            // SaveSystemJson is given only a file name; the folder comes from the runtime's
            // PersistentDataPath, so a runtime has to be started before a save is opened. This one
            // is disposed before the rounds start their own.
            using (Start(folder))
            {
                var writer = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
                writer.SetValue("level", 12, SaveMode.Skip);
                writer.SetValue("name", "Ada \"the gunner\"", SaveMode.Skip);
                writer.SetValue("bytes", new byte[] { 1, 2, 3, 250 }, SaveMode.Skip);
                writer.SetValue("scores", new Dictionary<string, int> { ["jeep"] = 3, ["humvee"] = 9 }, SaveMode.Skip);
                writer.SetValue("queue", new Tally { Numbers = new Queue<int>([4, 5, 6]) }, SaveMode.Skip);
                // The calls above pass SaveMode.Skip. This one does not, and it puts all six
                // values on disk, so it has to stay last and ahead of the two reads below.
                writer.SetValue("ratio", 0.75f);
                save = File.ReadAllBytes(Path.Combine(folder, "SaveData"));
                companion = File.ReadAllBytes(Path.Combine(folder, "SaveData_hash"));
            }
            for (int round = 0; round < _rounds; round++)
            {
                // Next(4) gives 0 to 3, so about three rounds in four damage the save and the
                // others the companion. Both files are rewritten each round from the intact
                // arrays, so damage does not build up.
                bool damageSave = random.Next(4) != 0;
                byte[] damagedSave = damageSave ? Mutate(save, random) : save;
                byte[] damagedCompanion = damageSave ? companion : Mutate(companion, random);
                File.WriteAllBytes(Path.Combine(folder, "SaveData"), damagedSave);
                File.WriteAllBytes(Path.Combine(folder, "SaveData_hash"), damagedCompanion);
                // Mutate can hand back equal bytes, for instance when a byte is replaced by its
                // own value. Such a round must not count as damaged, or a rightly valid save would
                // fail the run.
                bool changed = !damagedSave.AsSpan().SequenceEqual(save);
                using var runtime = Start(folder);
                // Null means the callback has not run. A changed save then counts as unnoticed,
                // just like one reported true, so silence fails the run too.
                bool? valid = null;
                SaveSystemJson? loaded = null;
                Guard(round, "load", () => loaded = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v));
                if (changed)
                {
                    saveDamaged++;
                    if (valid == false) noticed++;
                    else unnoticed++;
                }
                if (loaded is null) continue;
                if (loaded.HasKey("level") || loaded.HasKey("name")) loadedWithData++;
                foreach (var key in new[] { "level", "name", "bytes", "scores", "queue", "ratio", "_v", "_timestamp" })
                    ReadEveryWay(round, loaded, key);
                // Damage reads back as the default quietly; a warning is for a refused type (a damaged "$type" is one).
                foreach (var line in runtime.LogCapture.Messages(LogLevel.Warning))
                {
                    // Refusals are told apart by this text alone; rewording the warning would move
                    // them to the other warnings and fail the run.
                    if (line.Contains("is not save data", StringComparison.Ordinal)) refusals++;
                    else
                    {
                        warnings++;
                        _firstWarning ??= $"round {round}: {line}";
                    }
                }
            }
        }
        finally
        {
            // A folder that cannot be removed is left behind, so an IOException here does not
            // replace the run's own result or exception.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"damaged saves: {_rounds} ({saveDamaged} save files changed, the rest companions), unhandled exceptions: {_unhandled}, changed saves reported not valid: {noticed}, reported valid: {unnoticed}, loads that kept data: {loadedWithData}, refused types read as the default with a warning: {refusals}, other warnings: {warnings}, {clock.Elapsed.TotalSeconds:0} s"));
        if (_firstUnhandled is not null) Console.WriteLine("first unhandled: " + _firstUnhandled);
        if (_firstWarning is not null) Console.WriteLine("first warning: " + _firstWarning);
        return _unhandled == 0 && unnoticed == 0 && warnings == 0 ? 0 : 1;
    }

    /// <summary>
    /// Many of these pairs do not match even in an intact save, such as "name" read as int, so
    /// failed conversions are exercised along with the damage. The values read are dropped: only
    /// exceptions count here.
    /// </summary>
    private void ReadEveryWay(int round, SaveSystemJson save, string key)
    {
        Guard(round, key + " as int", () => save.GetValue(key, -1));
        Guard(round, key + " as float", () => save.GetValue(key, -1f));
        Guard(round, key + " as string", () => save.GetValue(key, "none"));
        Guard(round, key + " as bytes", () => save.GetValue(key, Array.Empty<byte>()));
        Guard(round, key + " as object", () => save.GetValue<object>(key, "none"));
        Guard(round, key + " as map", () => save.GetValue(key, new Dictionary<string, int>()));
        Guard(round, key + " as tally", () => save.GetValue(key, new Tally()));
        GuardWithoutDefault(round, key + " as string, no default", () => save.GetValue<string>(key));
        GuardWithoutDefault(round, key + " as bytes, no default", () => save.GetValue<byte[]>(key));
        GuardWithoutDefault(round, key + " as object, no default", () => save.GetValue<object>(key));
        GuardWithoutDefault(round, key + " as tally, no default", () => save.GetValue<Tally>(key));
    }

    private void Guard(int round, string what, Action read)
    {
        try
        {
            read();
        }
        catch (Exception e)
        {
            Unhandled(round, what, e);
        }
    }

    /// <summary>
    /// JsonException covers its subclasses too, such as reader and serialization errors. An
    /// InvalidOperationException passes only with the prefix in the filter; with another message
    /// the filter is false and the last catch counts it.
    /// </summary>
    private void GuardWithoutDefault(int round, string what, Action read)
    {
        try
        {
            read();
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("Trying to get value of type ", StringComparison.Ordinal))
        {
        }
        catch (Exception e)
        {
            Unhandled(round, what, e);
        }
    }

    private void Unhandled(int round, string what, Exception e)
    {
        _unhandled++;
        _firstUnhandled ??= $"round {round}, {what}: {e.GetType().Name}: {e.Message}";
    }

    private static EngineRuntime Start(string folder) =>
        new(new EngineOptions { PersistentDataPath = folder, WriteLogFile = false, LogToConsole = false, Platform = RuntimePlatform.Headless });

    /// <summary>One to three bytes changed, dropped or added at random places.</summary>
    internal static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // The upper bound is exclusive, so this is 1, 2 or 3. Each change works on the result of
        // the one before, so two can cancel out.
        int changes = random.Next(1, 4);
        for (int c = 0; c < changes; c++)
        {
            int at = random.Next(Math.Max(bytes.Count, 1));
            // A case whose guard fails falls to the insert. With one byte left, a drawn 1 does not
            // remove it but inserts another before it, so a removal never empties the list.
            switch (random.Next(3))
            {
                case 0 when bytes.Count > 0: bytes[at] = (byte)random.Next(256); break;
                case 1 when bytes.Count > 1: bytes.RemoveAt(at); break;
                default: bytes.Insert(Math.Min(at, bytes.Count), (byte)random.Next(256)); break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// The writer stores a Queue&lt;int&gt; behind this interface-typed property, so the declared
    /// type alone does not tell a reader which collection to build.
    /// </summary>
    [SaveData]
    public sealed class Tally
    {
        public IEnumerable<int> Numbers { get; set; } = [];
    }
}
