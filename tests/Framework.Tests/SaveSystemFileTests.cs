/*
 * Checks what SaveSystemJson leaves on disk and what it accepts back, by comparing its calls with
 * the raw bytes and members of the files. xUnit builds a new instance of the class for each case,
 * so each case has its own SaveScenario with its own engine and folder, and Dispose tears both
 * down. A test either writes through the save object and inspects the file, or plants a file and
 * then opens it. Planting has to come first, because a save works from the members it loaded when
 * it was opened.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>The save file on disk: creation, exact format, the write counter, and damaged files.</summary>
public sealed partial class SaveSystemFileTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The outer quotes belong to the file's JSON and the escaped inner ones to the stored text, so
    /// the string abc appears as "\"abc\"". The pattern leaves no room for whitespace or another
    /// member order, and group 1 captures the timestamp for parsing.
    /// </summary>
    [GeneratedRegex("^\\{\"a\":\"\\\\\"abc\\\\\"\",\"_timestamp\":\"(\\d\\d/\\d\\d/\\d{4} \\d\\d:\\d\\d:\\d\\d)\",\"_v\":\"0\"\\}$")]
    private static partial Regex KnownMapFile();

    [Theory]
    [InlineData("../Outside")]
    [InlineData("..")]
    [InlineData("sub/SaveData")]
    [InlineData("/tmp/SaveData")]
    [InlineData("sub\\SaveData")]
    [InlineData("C:SaveData")]
    [InlineData("Save\nData")]
    public void A_save_name_that_could_lead_outside_the_data_folder_is_refused_before_any_file_is_touched(string name)
    {
        // "../Outside" resolves to this path, one level above the data folder. The check that the
        // data folder stays empty covers names such as "sub/SaveData", which would create
        // something inside it.
        string outside = Path.Combine(Path.GetDirectoryName(_s.DataPath)!, "Outside");
        var error = Assert.Throws<ArgumentException>(() => new SaveSystemJson(name, useHash: true, saveDataValid: null));

        Assert.Contains("plain file name inside the data folder", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(outside));
        Assert.Empty(Directory.GetFileSystemEntries(_s.DataPath));
    }

    [Fact]
    public void A_damaged_byte_array_read_without_a_default_raises_a_json_error()
    {
        // The member is a valid JSON string, so the file itself loads. Only the stored text inside
        // it is bad, and that shows when it is converted to byte[]. With a default the same
        // failure returns that very instance and logs nothing.
        File.WriteAllText(_s.FilePath("SaveData"), "{\"bytes\":\"\\\"not base64!\\\"\"}");
        var save = _s.Open();

        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => save.GetValue<byte[]>("bytes"));
        byte[] fallback = [1];
        Assert.Same(fallback, save.GetValue("bytes", fallback));
        Assert.Empty(_s.LogLines);
    }

    [Fact]
    public void A_missing_file_is_created_empty_and_nothing_is_checked()
    {
        // Nullable, so that a callback that never ran stays distinct from one that reported false.
        bool? reported = null;
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => reported = v);

        // IsEmptySave tells that no file was there at opening, not that no members were loaded: a
        // zero-length file that already exists gives false in a later test.
        Assert.True(save.IsEmptySave);
        Assert.True(File.Exists(_s.FilePath("SaveData")));
        Assert.Empty(_s.ReadBytes("SaveData"));
        Assert.False(File.Exists(_s.FilePath("SaveData_hash")));
        Assert.Null(reported);
        Assert.Empty(_s.LogLines);
        Assert.False(save.HasKey("anything"));
    }

    [Fact]
    public void A_stored_string_is_written_doubly_quoted_in_a_compact_file_without_byte_order_mark()
    {
        var before = DateTime.Now;
        var save = _s.Open();
        save.SetValue("a", "abc");

        byte[] bytes = _s.ReadBytes("SaveData");
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        var match = KnownMapFile().Match(Encoding.UTF8.GetString(bytes));
        Assert.True(match.Success, Encoding.UTF8.GetString(bytes));
        var written = DateTime.ParseExact(match.Groups[1].Value, "MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The stored time has whole seconds, so it can lie before the start of the test: a write
        // at 12:00:00.900 is stored as 12:00:00. The extra second on each side absorbs that.
        Assert.InRange(written, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
        Assert.Equal("abc", save.GetValue<string>("a"));
        Assert.False(save.IsEmptySave);
    }

    [Fact]
    public void The_write_counter_starts_at_zero_and_counts_on_across_restarts()
    {
        var save = _s.Open();
        save.SetValue("k", 1);
        // The first write stores 0, so the counter is one less than the number of writes. The
        // restart loads 1, and the next write stores 2.
        Assert.Equal("0", _s.ReadMembers("SaveData")["_v"]);
        save.SetValue("k", 2);
        Assert.Equal("1", _s.ReadMembers("SaveData")["_v"]);
        Assert.True(save.HasKey(SaveSystemJson.versionSaveKey));

        _s.Restart();
        var reopened = _s.Open();
        Assert.False(reopened.IsEmptySave);
        Assert.Equal(2, reopened.GetValue("k", 0));
        reopened.SaveData();
        Assert.Equal("2", _s.ReadMembers("SaveData")["_v"]);
    }

    [Fact]
    public void Value_forms_match_the_stored_text_rules()
    {
        var save = _s.Open();
        save.SetValue("bool", true);
        save.SetValue("negative", -42);
        save.SetValue("bytes", new byte[] { 1, 2, 3, 250 });
        save.SetValue("object", new Point { X = 1, Y = 2 });
        save.SetValue<string?>("nothing", null);

        // ReadMembers undoes only the outer JSON layer, so these are the texts each value was
        // serialized to. Bytes become quoted base64 (1, 2, 3 give AQID and 250 gives +g==), and
        // null is kept as the text null instead of being left out.
        var members = _s.ReadMembers("SaveData");
        Assert.Equal("true", members["bool"]);
        Assert.Equal("-42", members["negative"]);
        Assert.Equal("\"AQID+g==\"", members["bytes"]);
        Assert.Equal("{\"X\":1,\"Y\":2}", members["object"]);
        Assert.Equal("null", members["nothing"]);

        Assert.Equal(new byte[] { 1, 2, 3, 250 }, save.GetValue<byte[]>("bytes"));
        Assert.Equal(2, save.GetValue<Point>("object")!.Y);
    }

    [Fact]
    public void Strings_that_look_like_dates_or_numbers_come_back_unchanged()
    {
        var save = _s.Open();
        // Newtonsoft.Json by default may parse ISO-like strings as dates, and a number would lose
        // the zeros of 007. The restart makes the values come from the file and not from memory.
        string[] texts = ["2020-01-02T03:04:05", "2020-01-02T03:04:05Z", "12/23/2026 05:30:00", "007", "\"quoted\\\" and \u00e9\"", ""];
        for (int i = 0; i < texts.Length; i++) save.SetValue("t" + i, texts[i]);

        _s.Restart();
        var reopened = _s.Open();
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reopened.GetValue<string>("t" + i));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":\"1\",\"b\"")]
    [InlineData("{\"a\":\"1\"")]
    [InlineData("not json")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":null}")]
    [InlineData("{\"a\":{\"b\":\"c\"}}")]
    [InlineData("{\"a\":\"1\"} trailing")]
    [InlineData("null")]
    public void A_file_that_is_not_an_object_of_strings_loads_empty_and_the_next_write_holds_only_new_values(string content)
    {
        // One bad member or any trailing text discards the whole file. In the case cut off after
        // "b", the complete member "a" is not kept either.
        File.WriteAllText(_s.FilePath("SaveData"), content);
        var save = _s.Open();

        Assert.False(save.IsEmptySave);
        Assert.False(save.HasKey("a"));
        save.SetValue("fresh", 5);

        // The new value comes first and the two reserved members follow. The counter is 0 because
        // nothing was loaded to count on from.
        Assert.Equal(["fresh", "_timestamp", "_v"], _s.ReadMembers("SaveData").Keys);
        Assert.Equal("0", _s.ReadMembers("SaveData")["_v"]);
    }

    [Fact]
    public void A_truncated_save_loads_empty()
    {
        var save = _s.Open();
        save.SetValue("old1", "x");
        save.SetValue("old2", 2);
        byte[] whole = _s.ReadBytes("SaveData");
        // The first half still contains old1 and old2 in full and breaks off inside the timestamp,
        // so the test shows that complete members are not salvaged from a cut file.
        File.WriteAllBytes(_s.FilePath("SaveData"), whole[..(whole.Length / 2)]);

        var reopened = _s.Open();
        Assert.False(reopened.HasKey("old1"));
        reopened.SetValue("new", 1);
        Assert.Equal(["new", "_timestamp", "_v"], _s.ReadMembers("SaveData").Keys);
    }

    [Fact]
    public void Reading_accepts_a_byte_order_mark_and_any_member_order()
    {
        // The counter is planted first although the writer puts it last. It must still be found,
        // so that 7 becomes 8, and the rewritten file must drop the byte order mark.
        byte[] body = Encoding.UTF8.GetBytes("{\"_v\":\"7\",\"b\":\"\\\"x\\\"\",\"a\":\"3\"}");
        File.WriteAllBytes(_s.FilePath("SaveData"), [0xEF, 0xBB, 0xBF, .. body]);

        var save = _s.Open();
        Assert.Equal("x", save.GetValue<string>("b"));
        Assert.Equal(3, save.GetValue("a", 0));
        save.SaveData();
        Assert.Equal("8", _s.ReadMembers("SaveData")["_v"]);
        Assert.NotEqual(0xEF, _s.ReadBytes("SaveData")[0]);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_write_counter_that_is_not_a_number_restarts_at_zero_with_a_warning(string counter)
    {
        // 99999999999 consists of digits only but exceeds the 32-bit integer range, so it is
        // treated like the text and the fraction. The bad counter costs only the count: the write
        // succeeds, stores 0, and the next one stores 1.
        File.WriteAllText(_s.FilePath("SaveData"), "{\"k\":\"1\",\"_v\":\"" + counter + "\"}");
        var save = _s.Open();

        bool? saved = null;
        save.SetValue("k", 2, SaveMode.Normal, ok => saved = ok);

        Assert.True(saved);
        Assert.Equal("0", _s.ReadMembers("SaveData")["_v"]);
        Assert.Contains(_s.Runtime.LogCapture.Messages(LogLevel.Warning), m => m.StartsWith("QUARVEL LITE: ", StringComparison.Ordinal) && m.Contains(counter, StringComparison.Ordinal));
        save.SaveData();
        Assert.Equal("1", _s.ReadMembers("SaveData")["_v"]);
    }

    [Fact]
    public void Two_instances_over_one_file_do_not_see_each_other_and_the_last_writer_wins()
    {
        var first = _s.Open();
        var second = _s.Open();
        first.SetValue("from", "first");
        // Each instance keeps its own members in memory from opening on. The second one writes its
        // complete set, which never held "from", and so replaces what the first one stored.
        Assert.False(second.HasKey("from"));
        second.SetValue("other", 1);

        var members = _s.ReadMembers("SaveData");
        Assert.False(members.ContainsKey("from"));
        Assert.True(members.ContainsKey("other"));
    }

    /// <summary>
    /// The property names and their order are part of the expected text {"X":1,"Y":2}, so a change
    /// here breaks the test of stored forms.
    /// </summary>
    public sealed class Point
    {
        public int X { get; set; }
        public int Y { get; set; }
    }
}
