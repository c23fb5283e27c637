/*
 * Checks the keyed digest that SaveSystemJson stores beside a save, in a companion named after it
 * with "_hash" added. A test writes a save, may alter one of the files, restarts the scenario and
 * creates the save system again, then looks at the value given to the callback, the log line and
 * the loaded data. A mismatch is reported but does not stop the load. The last part feeds known
 * HMAC-MD5 vectors straight to the digest method.
 */
using System.Security.Cryptography;
using System.Text;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>The companion hash file: written after every write, checked and reported at creation.</summary>
public sealed class SaveHashTests : IDisposable
{
    private const string Valid = "QUARVEL LITE: Save data valid: True";
    private const string Invalid = "QUARVEL LITE: Save data valid: False";

    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The tuple copies the reported value on return, so just a report made inside the constructor
    /// is seen. Null means the callback was not called.
    /// </summary>
    private (SaveSystemJson Save, bool? Reported) Create()
    {
        bool? reported = null;
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => reported = v);
        return (save, reported);
    }

    [Fact]
    public void The_first_write_creates_the_companion_with_the_digest_of_the_file_under_the_settings_key()
    {
        var (save, _) = Create();
        save.SetValue("level", 3);

        var companion = _s.ReadMembers("SaveData_hash");
        // The companion is laid out like a save: string members that hold JSON text, with its own
        // timestamp and a version that starts at 0.
        Assert.Equal(["hash", "_timestamp", "_v"], companion.Keys);
        Assert.Equal("0", companion["_v"]);
        // The 16 bytes of an MD5 digest make 24 Base64 characters, of which the last two are
        // padding. The inner quotes belong to the stored JSON text.
        Assert.Matches("^\"[A-Za-z0-9+/]{22}==\"$", companion["hash"]);

        // The key is the decimal text of the number, so the expected digest is built here
        // independently, from the settings value and the raw bytes of the file.
        byte[] key = Encoding.ASCII.GetBytes(FrameworkLiteSettings.Instance.SaveHashKey.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(7, key.Length);
        byte[] expected = HMACMD5.HashData(key, _s.ReadBytes("SaveData"));
        Assert.Equal("\"" + Convert.ToBase64String(expected) + "\"", companion["hash"]);

        save.SetValue("level", 4);
        // The second write updates the companion as well, which its version shows by going from 0
        // to 1.
        Assert.Equal("1", _s.ReadMembers("SaveData_hash")["_v"]);
    }

    [Fact]
    public void After_any_write_the_next_creation_reports_valid()
    {
        var (save, _) = Create();
        save.SetValue("a", "x");
        // Removing a key also writes the file, so the companion has to follow it or the next
        // creation would report a mismatch.
        save.RemoveKey("a");

        _s.Restart();
        var (reopened, reported) = Create();
        Assert.True(reported);
        Assert.Equal([Valid], _s.LogLines);
        Assert.False(reopened.HasKey("a"));
    }

    [Fact]
    public void An_empty_save_file_is_valid_without_looking_at_the_companion()
    {
        // Zero bytes, which is a different case from an empty JSON object.
        File.WriteAllBytes(_s.FilePath("SaveData"), []);
        var (_, reported) = Create();
        Assert.True(reported);
        Assert.Equal([Valid], _s.LogLines);
        // The check must not create a companion either.
        Assert.False(File.Exists(_s.FilePath("SaveData_hash")));
    }

    [Fact]
    public void One_changed_character_is_reported_invalid_and_the_changed_data_is_still_used()
    {
        var (save, _) = Create();
        save.SetValue("gold", 100);
        string text = _s.ReadText("SaveData");
        // The value is stored as a quoted string, so searching for "100" with its quotes hits the
        // value and not digits inside the timestamp. Writing without a byte order mark keeps the
        // change to one character.
        File.WriteAllText(_s.FilePath("SaveData"), text.Replace("\"100\"", "\"900\"", StringComparison.Ordinal), new UTF8Encoding(false));

        _s.Restart();
        var (reopened, reported) = Create();
        Assert.False(reported);
        Assert.Equal([Invalid], _s.LogLines);
        Assert.Equal(900, reopened.GetValue("gold", 0));

        // A write makes a new companion for whatever is loaded, so the changed value counts as
        // valid at the next start.
        reopened.SaveData();
        _s.Restart();
        Assert.True(Create().Reported);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"other\":\"1\"}")]
    [InlineData("{\"hash\":\"\\\"not base64!\\\"\"}")]
    [InlineData("{\"hash\":\"null\"}")]
    [InlineData("{\"hash\":\"12\"}")]
    [InlineData("garbage")]
    public void A_non_empty_save_without_a_readable_stored_digest_is_reported_invalid_and_still_loads(string? companion)
    {
        // The companion cases are: absent, empty, without a hash member, not Base64, JSON null, a
        // number, and not JSON at all. The save itself is intact, so its 5 must load each time.
        File.WriteAllText(_s.FilePath("SaveData"), "{\"k\":\"5\"}");
        if (companion is not null) File.WriteAllText(_s.FilePath("SaveData_hash"), companion);

        var (save, reported) = Create();

        Assert.False(reported);
        Assert.Equal([Invalid], _s.LogLines);
        Assert.Equal(5, save.GetValue("k", 0));
    }

    [Fact]
    public void The_companion_of_another_save_does_not_match()
    {
        var (save, _) = Create();
        save.SetValue("a", 1);
        var other = new SaveSystemJson("Other", useHash: true);
        other.SetValue("a", 2);
        // The two saves hold different values, so their bytes and digests differ; the copied
        // companion is well formed but belongs to other content.
        File.Copy(_s.FilePath("Other_hash"), _s.FilePath("SaveData_hash"), overwrite: true);

        _s.Restart();
        Assert.False(Create().Reported);
    }

    [Fact]
    public void The_cooldown_constructor_checks_the_hash_but_reports_to_nobody()
    {
        var (save, _) = Create();
        save.SetValue("a", 1);
        // A trailing space is harmless to JSON but changes the bytes, and the digest covers bytes.
        File.AppendAllText(_s.FilePath("SaveData"), " ");

        _s.Restart();
        // The hash is not asked for here, yet the line is logged, so this constructor checks it by
        // default. It is given no callback, which leaves the log as the one place for the result.
        _ = new SaveSystemJson("SaveData", saveCooldown: true, saveCooldownFrequency: 2f);
        Assert.Equal([Invalid], _s.LogLines);
    }

    [Fact]
    public void With_the_hash_off_nothing_is_checked_or_written()
    {
        File.WriteAllText(_s.FilePath("SaveData"), "{\"k\":\"5\"}");
        bool? reported = null;
        var save = new SaveSystemJson("SaveData", useHash: false, saveDataValid: v => reported = v);
        // A write is made as well, because the companion could appear there and not just at
        // creation.
        save.SetValue("k", 6);
        Assert.Null(reported);
        Assert.Empty(_s.LogLines);
        Assert.False(File.Exists(_s.FilePath("SaveData_hash")));
    }

    /// <summary>
    /// Published HMAC-MD5 vectors as key, data and digest in hex. The 80-byte keys are longer than
    /// MD5's 64-byte block, so they also cover the step that hashes a long key first.
    /// </summary>
    public static TheoryData<string, string, string> Rfc2202 => new()
    {
        { new string('\x0b', 16), "Hi There", "9294727a3638bb1c13f48ef8158bfc9d" },
        { "Jefe", "what do ya want for nothing?", "750c783e6ab0b503eaa86e310a5db738" },
        { new string('\xaa', 16), new string('\xdd', 50), "56be34521d144c88dbb8c733f0e8b3f6" },
        { Bytes(1, 25), new string('\xcd', 50), "697eaf0aca3a3aea3a75164746ffaa79" },
        { new string('\x0c', 16), "Test With Truncation", "56461ef2342edc00f9bab995690efd4c" },
        { new string('\xaa', 80), "Test Using Larger Than Block-Size Key - Hash Key First", "6b1ab7fe4bd7bf8f0b62e6ce61b9d0cd" },
        { new string('\xaa', 80), "Test Using Larger Than Block-Size Key and Larger Than One Block-Size Data", "6f630fad67cda0ee1fb1f562db3aa53e" },
    };

    [Theory]
    [MemberData(nameof(Rfc2202))]
    public void The_file_digest_is_hmac_md5(string key, string data, string digest)
    {
        // Latin-1 keeps every char below 256 as one byte, as the published vectors are written.
        string path = _s.FilePath("vector");
        // The method digests a file, so the data goes to disk first. The key is passed in, which
        // keeps the settings out of this test.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(data));
        byte[] result = SaveSystemJson.CreateAndGetHash(path, Encoding.Latin1.GetBytes(key));
        Assert.Equal(digest, Convert.ToHexStringLower(result));
    }

    /// <summary>
    /// Both ends are included: Bytes(1, 25) gives 25 characters, from 1 to 25.
    /// </summary>
    private static string Bytes(int from, int to)
    {
        var text = new StringBuilder();
        for (int b = from; b <= to; b++) text.Append((char)b);
        return text.ToString();
    }
}
