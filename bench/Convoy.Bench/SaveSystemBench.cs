/*
 * Compares a save through SaveSystemJson with a hand-written equivalent that serves as the
 * baseline. Setup gives both sides the same 50 keys, and each benchmark call then changes "key7"
 * and writes a save and its companion into one temporary folder, under different file names. The
 * hand-written side goes through Stamp, Serialise and WriteDurably twice, first for the map and
 * then for the companion that holds the map's digest.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json;
using Quarvel.Lite.Utils;

namespace Convoy.Bench;

/// <summary>
/// One durable <c>SetValue</c> on a 50-key store with the hash on (file and companion each written to a temporary
/// file, flushed to disk and renamed), against the same durable work done by hand: serialise the map, write it
/// atomically, HMAC-MD5 of its bytes, write the companion atomically.
/// </summary>
[MemoryDiagnoser]
public class SaveSystemBench
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private EngineRuntime _runtime = null!;
    private string _folder = null!;
    private SaveSystemJson _save = null!;
    /// <summary>
    /// Each value set from a key is itself JSON text, so serialising the map encodes it a second
    /// time: the string "value number 1" is stored with its own quotes, which are then escaped.
    /// </summary>
    private Dictionary<string, string> _byHand = null!;
    private Dictionary<string, string> _byHandCompanion = null!;
    private byte[] _key = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "convoy-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = _folder, WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        _save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
        _byHand = new Dictionary<string, string>();
        for (int i = 0; i < 50; i++)
        {
            string key = "key" + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
            {
                // Skip leaves the writing to the measured SetValue, so filling the store does not
                // cost 50 durable saves.
                _save.SetValue(key, i * 1000, SaveMode.Skip);
                _byHand[key] = JsonConvert.SerializeObject(i * 1000);
            }
            else
            {
                _save.SetValue(key, "value number " + i, SaveMode.Skip);
                _byHand[key] = JsonConvert.SerializeObject("value number " + i);
            }
        }
        _byHandCompanion = new Dictionary<string, string>();
        _key = Encoding.ASCII.GetBytes(FrameworkLiteSettings.Instance.SaveHashKey.ToString(CultureInfo.InvariantCulture));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The counter gives each call a new number. The first call replaces the text Setup stored
    /// under "key7"; the key count stays the same.
    /// </summary>
    [Benchmark]
    public void SaveSystemSetValue() => _save.SetValue("key7", _value++);

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        _byHand["key7"] = JsonConvert.SerializeObject(_value++);
        // Stamping comes before serialising, so the digest covers the stamps, and the bytes hashed
        // are exactly those written.
        Stamp(_byHand);
        byte[] bytes = Serialise(_byHand);
        WriteDurably(Path.Combine(_folder, "ByHand"), bytes);
        byte[] digest = HMACMD5.HashData(_key, bytes);
        // The quotes make the digest a JSON string like the other values; Base64 has no characters
        // that JSON must escape.
        _byHandCompanion["hash"] = "\"" + Convert.ToBase64String(digest) + "\"";
        Stamp(_byHandCompanion);
        WriteDurably(Path.Combine(_folder, "ByHand_hash"), Serialise(_byHandCompanion));
    }

    private static void Stamp(Dictionary<string, string> map)
    {
        map["_timestamp"] = DateTime.Now.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        // A map without "_v" gets "0", and the next stamp turns "0" into "1".
        map["_v"] = map.TryGetValue("_v", out var v) ? (int.Parse(v, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture) : "0";
    }

    private static byte[] Serialise(Dictionary<string, string> map) => Utf8NoBom.GetBytes(JsonConvert.SerializeObject(map));

    private static void WriteDurably(string path, byte[] bytes)
    {
        // The temporary file sits beside its target, so the move is a rename within one folder.
        // Flushing comes first so that the new name does not point at data still in the system's
        // buffers, and the stream is closed before the move because it shares the file with no
        // one.
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
