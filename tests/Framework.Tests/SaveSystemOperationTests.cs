/*
 * Exercises the contract of the SaveSystemJson operations: which calls are refused, what the
 * callback hears, which requests reach the disk and what a read returns. Changes go into memory
 * first and reach the file only with a write, so the tests compare the save object with the file
 * to tell a held change from a written one. The _v member serves as a write count, with 0 after
 * the first write and one more after each later one. Cooldown tests set the scenario's manual
 * clock before creating the save and then move it by hand, so none of them waits.
 */
using Newtonsoft.Json;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>The operations' contracts: misuse messages and callbacks, removal, the cooldown and save modes, reading values back.</summary>
public sealed class SaveSystemOperationTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The first string is split at the space into the operation and its key. The words empty and
    /// null become those values, and any other word is the key itself. RemoveKeys differs by case:
    /// an empty key throws without a callback, a reserved one reports false first.
    /// </summary>
    public static TheoryData<string, string, bool> Misuse => new()
    {
        // operation, expected message, whether the callback is told false first
        { "SetValue empty", "Key must have a value", true },
        { "SetValue null", "Key must have a value", true },
        { "SetValue _timestamp", "_timestamp is reserved for SaveSystem and cannot be set by user", true },
        { "SetValue _v", "_v is reserved for SaveSystem and cannot be set by user", true },
        { "RemoveKey empty", "Key must have a value", true },
        { "RemoveKey _v", "_v is reserved for SaveSystem and cannot be removed by user", true },
        { "RemoveKeys empty", "Key must have a value", false },
        { "RemoveKeys _timestamp", "_timestamp is reserved for SaveSystem and cannot be removed by user", true },
        { "GetValue empty", "Key must have a value", false },
        { "HasKey null", "Key must have a value", false },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_fails_with_its_message_after_the_callback_rule(string operation, string message, bool callbackFirst)
    {
        var save = _s.Open();
        save.SetValue("kept", 1);
        // Taken after a successful write, so equal bytes at the end prove that the refused call
        // wrote nothing, even with SaveMode.Force.
        byte[] before = _s.ReadBytes("SaveData");
        var calls = new List<bool>();
        Action<bool> callback = calls.Add;
        string[] parts = operation.Split(' ');
        string? key = parts[1] switch { "empty" => "", "null" => null, _ => parts[1] };

        // RemoveKeys gets the valid key "kept" ahead of the bad one, so a throw in the middle of
        // the list must not write either. GetValue and HasKey take no callback, which is why their
        // rows expect none.
        Action act = parts[0] switch
        {
            "SetValue" => () => save.SetValue(key!, 5, SaveMode.Force, callback),
            "RemoveKey" => () => save.RemoveKey(key!, SaveMode.Force, callback),
            "RemoveKeys" => () => save.RemoveKeys(["kept", key!], SaveMode.Force, callback),
            "GetValue" => () => save.GetValue(key!, 0),
            _ => () => save.HasKey(key!),
        };

        var error = Assert.Throws<ArgumentException>(act);
        // Compares the whole message. .NET appends the parameter name to the Message of an
        // ArgumentException that carries one, so adding a parameter name to the exception would
        // break this.
        Assert.Equal(message, error.Message);
        Assert.Equal(callbackFirst ? [false] : [], calls);
        Assert.Equal(before, _s.ReadBytes("SaveData"));
    }

    [Fact]
    public void Reserved_keys_can_be_read_like_any_other()
    {
        var save = _s.Open();
        save.SetValue("k", 1);
        save.SetValue("k", 2);
        Assert.True(save.HasKey(SaveSystemJson.timeStampSaveKey));
        // The second write stored counter 1, and it reads back as an int like a user value.
        Assert.Equal(1, save.GetValue(SaveSystemJson.versionSaveKey, -1));
    }

    [Fact]
    public void Removing_a_missing_key_tells_the_callback_false_and_removing_only_missing_keys_does_nothing()
    {
        var save = _s.Open();
        save.SetValue("k", 1);
        byte[] before = _s.ReadBytes("SaveData");
        var calls = new List<bool>();

        save.RemoveKey("missing", SaveMode.Force, calls.Add);
        Assert.Equal([false], calls);

        calls.Clear();
        // The two removals differ: RemoveKey reports false for a missing key, while RemoveKeys
        // with nothing to remove neither calls back nor writes.
        save.RemoveKeys(["missing", "other"], SaveMode.Force, calls.Add);
        Assert.Empty(calls);
        Assert.Equal(before, _s.ReadBytes("SaveData"));
    }

    [Fact]
    public void RemoveKeys_removes_what_it_passed_before_a_reserved_key_and_writes_it_with_the_next_write()
    {
        var save = _s.Open();
        save.SetValue("a", 1);
        save.SetValue("b", 2);
        save.SetValue("c", 3);
        byte[] before = _s.ReadBytes("SaveData");

        // Keys are handled in order: a is removed, missing is skipped, b is removed, _v throws and
        // c is never reached. Nothing is rolled back, so memory and file differ until SaveData
        // writes.
        Assert.Throws<ArgumentException>(() => save.RemoveKeys(["a", "missing", "b", "_v", "c"]));

        Assert.False(save.HasKey("a"));
        Assert.False(save.HasKey("b"));
        Assert.True(save.HasKey("c"));
        Assert.Equal(before, _s.ReadBytes("SaveData"));
        save.SaveData();
        // Sorted before comparing, because a Dictionary does not promise insertion order once
        // entries have been removed.
        Assert.Equal(["_timestamp", "_v", "c"], _s.ReadMembers("SaveData").Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void RemoveKeys_writes_once_and_calls_back_true()
    {
        var save = _s.Open();
        save.SetValue("a", 1);
        save.SetValue("b", 2);
        var calls = new List<bool>();

        // The two SetValue calls stored counters 0 and 1, so 2 means a single write for both keys;
        // one write per key would give 3. The missing key does not turn the result into false.
        save.RemoveKeys(["a", "b", "missing"], SaveMode.Normal, calls.Add);

        Assert.Equal([true], calls);
        Assert.Equal("2", _s.ReadMembers("SaveData")["_v"]);
        Assert.Equal(["_timestamp", "_v"], _s.ReadMembers("SaveData").Keys);
    }

    /// <summary>
    /// Only Normal depends on the cooldown: Force writes in both states and Skip in neither.
    /// </summary>
    public static TheoryData<SaveMode, bool, bool> CooldownTable => new()
    {
        // mode, cooldown running, writes
        { SaveMode.Normal, false, true },
        { SaveMode.Force, false, true },
        { SaveMode.Skip, false, false },
        { SaveMode.Normal, true, false },
        { SaveMode.Force, true, true },
        { SaveMode.Skip, true, false },
    };

    [Theory]
    [MemberData(nameof(CooldownTable))]
    public void The_cooldown_and_save_mode_decide_whether_a_request_writes(SaveMode mode, bool running, bool writes)
    {
        _s.Clock.Set(10);
        // The first write at 10 starts a cooldown of one second, so 10.5 falls inside it and 11.5
        // after it. useHash is not passed, and the SaveData_hash file read below shows that the
        // hash is on by default.
        var save = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 1f);
        save.SetValue("k", 1);
        byte[] before = _s.ReadBytes("SaveData");
        byte[] hashBefore = _s.ReadBytes("SaveData_hash");
        _s.Clock.Set(running ? 10.5 : 11.5);
        var calls = new List<bool>();

        save.SetValue("k", 2, mode, calls.Add);

        // The value in memory changes in every mode; only the write is held.
        Assert.Equal(2, save.GetValue("k", 0));
        if (writes)
        {
            Assert.Equal([true], calls);
            Assert.Equal("2", _s.ReadMembers("SaveData")["k"]);
            Assert.Equal("1", _s.ReadMembers("SaveData")["_v"]);
            // The hash file carries a counter of its own that advances together with the one in
            // the save.
            Assert.Equal("1", _s.ReadMembers("SaveData_hash")["_v"]);
        }
        else
        {
            // A request that does not write leaves the callback silent instead of reporting false.
            Assert.Empty(calls);
            Assert.Equal(before, _s.ReadBytes("SaveData"));
            Assert.Equal(hashBefore, _s.ReadBytes("SaveData_hash"));
        }
    }

    [Fact]
    public void A_forced_write_restarts_the_cooldown_and_held_changes_reach_the_next_allowed_write()
    {
        // Writes happen at 10 and, forced, at 10.6. The request at 11.2 is 1.2 seconds after the
        // first write but only 0.6 after the forced one, so it is held. At 11.7 the second has
        // passed, and c goes out together with d in the third write, counter 2.
        _s.Clock.Set(10);
        var save = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 1f);
        save.SetValue("a", 1);
        _s.Clock.Set(10.6);
        save.SetValue("b", 2, SaveMode.Force);
        _s.Clock.Set(11.2);
        save.SetValue("c", 3);
        Assert.False(_s.ReadMembers("SaveData").ContainsKey("c"));

        _s.Clock.Set(11.7);
        save.SetValue("d", 4);
        var members = _s.ReadMembers("SaveData");
        Assert.Equal("3", members["c"]);
        Assert.Equal("4", members["d"]);
        Assert.Equal("2", members["_v"]);
    }

    [Fact]
    public void A_write_the_cooldown_held_back_is_made_on_request_and_a_skipped_change_is_not()
    {
        _s.Clock.Set(10);
        var save = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 1f);
        save.SetValue("a", 1);
        // Nothing has been held back yet, so this does not write and the counter stays 0.
        save.SaveHeldBackData();
        Assert.Equal("0", _s.ReadMembers("SaveData")["_v"]);

        save.SetValue("skipped", 1, SaveMode.Skip);
        // A Skip change does not count as held back, so this call has nothing to do either.
        save.SaveHeldBackData();
        Assert.False(_s.ReadMembers("SaveData").ContainsKey("skipped"));

        _s.Clock.Set(10.5);
        save.SetValue("a", 2);
        Assert.Equal("1", _s.ReadMembers("SaveData")["a"]);
        // The clock still stands at 10.5, inside the cooldown, yet this writes. It also clears the
        // held state, so the second call adds no write and the counter ends at 1.
        save.SaveHeldBackData();
        Assert.Equal("2", _s.ReadMembers("SaveData")["a"]);
        save.SaveHeldBackData();
        Assert.Equal("1", _s.ReadMembers("SaveData")["_v"]);
    }

    [Fact]
    public void Without_the_cooldown_every_normal_request_writes()
    {
        // The clock never moves, so both writes happen at the same instant.
        _s.Clock.Set(10);
        var save = _s.Open();
        save.SetValue("a", 1);
        save.SetValue("a", 2);
        Assert.Equal("1", _s.ReadMembers("SaveData")["_v"]);
    }

    [Fact]
    public void RemoveAllData_writes_inside_the_cooldown_and_starts_the_counter_again()
    {
        _s.Clock.Set(10);
        var save = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 1f);
        save.SetValue("a", 1);
        save.SetValue("b", 2, SaveMode.Force);
        // Only 0.2 seconds after the forced write, so a Normal request would be held here. The
        // counter had reached 1 and falls back to 0.
        _s.Clock.Set(10.2);
        var calls = new List<bool>();

        save.RemoveAllData(calls.Add);

        Assert.Equal([true], calls);
        var members = _s.ReadMembers("SaveData");
        Assert.Equal(["_timestamp", "_v"], members.Keys);
        Assert.Equal("0", members["_v"]);
    }

    [Fact]
    public void Values_that_do_not_convert_give_the_default_or_the_error()
    {
        var save = _s.Open();
        save.SetValue("text", "not a number");
        save.SetValue<string?>("null", null);
        save.SetValue("number", 12);

        Assert.Equal(7, save.GetValue("text", 7));
        // Without a passed default an int falls back to 0, whereas List<int> below has only null
        // to fall back to, and its conversion error surfaces.
        Assert.Equal(0, save.GetValue<int>("text"));
        Assert.Equal(new byte[] { 9 }, save.GetValue("text", new byte[] { 9 }));
        Assert.ThrowsAny<JsonException>(() => save.GetValue<List<int>>("text"));
        // A stored null counts as no value, so the default is used. For a string without a default
        // nothing is left to return, which raises the InvalidOperationException.
        Assert.Equal("fallback", save.GetValue("null", "fallback"));
        Assert.Equal(0, save.GetValue("null", 0));
        var error = Assert.Throws<InvalidOperationException>(() => save.GetValue<string>("null"));
        Assert.Equal("Trying to get value of type System.String from save system. The saved value and default value was null", error.Message);
        // The stored text is 12 without quotes, and it still reads as a string.
        Assert.Equal("12", save.GetValue<string>("number"));
        Assert.Equal("d", save.GetValue("missing", "d"));
    }

    [Fact]
    public void A_write_creates_a_file_that_was_deleted_meanwhile()
    {
        var save = _s.Open();
        // Opening the save created this file, so the write has to recreate it and cannot rely on
        // it being there.
        File.Delete(_s.FilePath("SaveData"));
        save.SetValue("k", 1);
        Assert.Equal("1", _s.ReadMembers("SaveData")["k"]);
    }
}
