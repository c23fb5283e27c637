/*
 * Checks what is left on disk, and what loads, when a save is interrupted or damaged. The save and
 * its companion are staged as ".tmp" files and then replaced one after the other, the save first;
 * BeforeFileReplace is called with the target path ahead of a replace, and throwing from it stands
 * for a full disk or a kill. The last test changes random bytes and compares each load with
 * Oracle, a separate reader built on Newtonsoft.Json.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>Damaged and interrupted saves: a failed write keeps the old file, random damage never breaks a load.</summary>
public sealed class SaveRobustnessTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose()
    {
        _s.Dispose();
    }

    [Fact]
    public void A_write_that_fails_before_the_replace_leaves_the_previous_pair_and_reports_the_error()
    {
        _s.Clock.Set(10);
        var save = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 1f, useHash: true);
        save.SetValue("gold", 100);
        byte[] before = _s.ReadBytes("SaveData");
        byte[] hashBefore = _s.ReadBytes("SaveData_hash");
        // Throws at the first replace, when neither target has been touched.
        _s.Runtime.Platform.BeforeFileReplace = _ => throw new IOException("Disk full");
        // 2 s after the first write, past the 1 s cooldown, so the request really reaches the
        // disk.
        _s.Clock.Set(12);
        var calls = new List<bool>();

        var error = Assert.Throws<IOException>(() => save.SetValue("gold", 200, SaveMode.Normal, calls.Add));

        Assert.Equal("Disk full", error.Message);
        Assert.Empty(calls);
        Assert.Equal(before, _s.ReadBytes("SaveData"));
        Assert.Equal(hashBefore, _s.ReadBytes("SaveData_hash"));
        // A failure inside a running process cleans up its staged files.
        Assert.Empty(Directory.GetFiles(_s.DataPath, "*.tmp"));
        // The failed write keeps the version it took: memory holds 1, and the next write stores 2.
        Assert.Equal(1, save.GetValue(SaveSystemJson.versionSaveKey, -1));

        // The failed write did not start the cooldown: the next request goes through.
        _s.Runtime.Platform.BeforeFileReplace = null;
        // Just 0.1 s after the failure but 2.1 s after the last good write; a cooldown counted
        // from the failure would refuse this request.
        _s.Clock.Set(12.1);
        save.SetValue("gold", 300, SaveMode.Normal, calls.Add);
        Assert.Equal([true], calls);

        _s.Restart();
        bool? valid = null;
        var reopened = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v);
        Assert.True(valid);
        Assert.Equal(300, reopened.GetValue("gold", 0));
        Assert.Equal("2", _s.ReadMembers("SaveData")["_v"]);
    }

    [Theory]
    [InlineData("SaveData", 100)]
    [InlineData("SaveData_hash", 200)]
    public void A_write_stopped_before_either_replace_leaves_a_pair_that_agrees(string stoppedBefore, int expected)
    {
        // Stopped before the save is replaced, the old pair with 100 stands. Stopped before the
        // companion is replaced, the save already holds 200 and its matching companion is still
        // staged, so the load has to use that one.
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
        save.SetValue("gold", 100);
        // A process killed here runs no clean-up: the staged files stay as they are.
        string stagedSave = _s.FilePath("SaveData.tmp"), stagedHash = _s.FilePath("SaveData_hash.tmp");
        _s.Runtime.Platform.BeforeFileReplace = path =>
        {
            // "SaveData_hash" does not end in "SaveData", so each case stops at one target. In the
            // second case the call for the save returns here and that replace goes ahead.
            if (!path.EndsWith(stoppedBefore, StringComparison.Ordinal)) return;
            // The exception will trigger the clean-up that a killed process would not run, so
            // copies are set aside now and moved back afterwards.
            foreach (var staged in new[] { stagedSave, stagedHash })
                if (File.Exists(staged)) File.Copy(staged, staged + ".kept", overwrite: true);
            throw new IOException("Killed");
        };

        Assert.Throws<IOException>(() => save.SetValue("gold", 200));
        _s.Runtime.Platform.BeforeFileReplace = null;
        foreach (var staged in new[] { stagedSave, stagedHash })
            if (File.Exists(staged + ".kept")) File.Move(staged + ".kept", staged, overwrite: true);

        _s.Restart();
        bool? valid = null;
        var reopened = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v);
        Assert.True(valid);
        Assert.Equal(expected, reopened.GetValue("gold", 0));
        Assert.False(File.Exists(stagedHash), "the staged companion is dealt with at load");
        // Finishing the interrupted write is not logged: the usual line is the whole log.
        Assert.Single(_s.LogLines, "QUARVEL LITE: Save data valid: True");
    }

    [Fact]
    public void A_changed_save_is_still_reported_when_a_staged_companion_is_left_beside_it()
    {
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
        save.SetValue("gold", 100);
        // Lets the save be replaced with 200 but stops before its companion is.
        _s.Runtime.Platform.BeforeFileReplace = path => { if (path.EndsWith("_hash", StringComparison.Ordinal)) throw new IOException("Killed"); };
        Assert.Throws<IOException>(() => save.SetValue("gold", 200));
        _s.Runtime.Platform.BeforeFileReplace = null;
        string text = _s.ReadText("SaveData");
        // 900 matches neither the old content with 100 nor the written one with 200, so no digest
        // made by the writer can fit it.
        File.WriteAllText(_s.FilePath("SaveData"), text.Replace("200", "900", StringComparison.Ordinal));

        _s.Restart();
        bool? valid = null;
        var reopened = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v);
        Assert.False(valid);
        Assert.Equal(900, reopened.GetValue("gold", 0));
    }

    [Fact]
    public void Random_byte_damage_never_breaks_a_load_and_is_always_noticed()
    {
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
        // Mixes strings that contain quotes with small objects, so the file has escapes at more
        // than one level. The cast gives both branches one type.
        for (int i = 0; i < 12; i++) save.SetValue("key" + i, i % 3 == 0 ? "text \"" + i + "\"" : (object)new { Level = i, Name = "n" + i }, SaveMode.Skip);
        save.SetValue("bytes", new byte[] { 1, 2, 3 });
        byte[] original = _s.ReadBytes("SaveData");
        // The fixed seed repeats the same sequence of random numbers in each run.
        var random = new Random(20261223);
        int loadedWithData = 0;

        for (int round = 0; round < 1000; round++)
        {
            // Damage starts from the intact bytes each time and does not pile up over the rounds.
            byte[] damaged = Mutate(original, random);
            File.WriteAllBytes(_s.FilePath("SaveData"), damaged);
            bool? valid = null;

            SaveSystemJson? loaded = null;
            var error = Record.Exception(() => loaded = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v));

            Assert.Null(error);
            // Mutate can give back the original, for instance by replacing a byte with the same
            // value; such a round may be valid.
            if (!damaged.AsSpan().SequenceEqual(original)) Assert.False(valid, $"round {round}: damage went unnoticed");
            var expected = Oracle(damaged);
            // Equal counts together with each expected key being found mean that the load has no
            // extra keys either.
            Assert.Equal(expected.Count, loaded!.Count);
            foreach (var (key, text) in expected)
            {
                Assert.True(loaded.TryGetStoredText(key, out var stored), $"round {round}: {key} missing");
                Assert.Equal(text, stored);
            }
            if (expected.Count > 0) loadedWithData++;
        }
        // At least one round must load data and at least one must load nothing, otherwise half of
        // the comparison was not exercised.
        Assert.InRange(loadedWithData, 1, 999);
    }

    /// <summary>What an independent reader makes of the bytes: the members' texts when the file is an object of strings, else nothing.</summary>
    private static Dictionary<string, string> Oracle(byte[] bytes)
    {
        var result = new Dictionary<string, string>();
        try
        {
            // GetString replaces broken UTF-8 with a substitute character and does not throw. With
            // date parsing off, text that looks like a date stays a string and passes the type
            // check below.
            using var reader = new JsonTextReader(new StringReader(new UTF8Encoding(false).GetString(bytes))) { DateParseHandling = DateParseHandling.None };
            // For a repeated name the last value wins, so the save system has to do the same to
            // match.
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
            // Only comments may follow the first value; a second value after it makes the whole
            // file count as nothing.
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) return [];
            if (token is not JObject obj) return [];
            foreach (var property in obj.Properties())
            {
                // One member that is not a string empties the whole result; the good members are
                // not kept.
                if (property.Value.Type != JTokenType.String) return [];
                result[property.Name] = (string)property.Value!;
            }
            return result;
        }
        catch (JsonException)
        {
            // Text that cannot be parsed is expected to load as an empty save, not to fail.
            return [];
        }
    }

    /// <summary>
    /// Makes one to three changes to a copy, each replacing, removing or inserting one byte at a
    /// random place.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int changes = random.Next(1, 4);
        for (int c = 0; c < changes; c++)
        {
            // The index is below Count, so an insertion lands before an existing byte and not
            // after the last one.
            int at = random.Next(bytes.Count);
            switch (random.Next(3))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                // The last byte is not removed, so there is an index for the next change and the
                // file does not become empty, which would count as valid.
                case 1: if (bytes.Count > 1) bytes.RemoveAt(at); break;
                default: bytes.Insert(at, (byte)random.Next(256)); break;
            }
        }
        return [.. bytes];
    }
}
