/*
 * Damages the preferences file on disk, restarts the engine and checks what is still readable,
 * what is warned about and what is kept. Loading happens at Restart: a file that cannot be parsed
 * is replaced by its backup or by an empty set, and Damage describes it, while a single bad entry
 * is dropped or restored alone. Saving is what copies an unreadable file aside, and that must
 * succeed before anything is written over it. The tests write the files directly, because the
 * preferences' own setters cannot produce such content.
 */
namespace Engine.Tests;

/// <summary>Damaged preferences lose as little as they can: one bad entry only itself, a bad file nothing its backup holds.</summary>
public class PreferencesTests
{
    /// <summary>
    /// An empty file, text that is no JSON, valid JSON whose root is no object, and a file cut off
    /// in the middle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "LVL": { "int": 4 }, """)]
    public void A_file_that_cannot_be_read_and_has_no_backup_loads_empty_with_a_warning_and_is_replaced_on_save(string damaged)
    {
        using var engine = new TestEngine();
        File.WriteAllText(Platform.Preferences.FilePath, damaged);
        engine.Restart();

        Assert.False(Platform.Preferences.HasKey("LVL"));
        Assert.Single(engine.Log.Messages(LogLevel.Warning), m => m.Contains("damaged", StringComparison.Ordinal) && m.Contains("no backup", StringComparison.Ordinal));
        var damage = Assert.IsType<DamagedPreferences>(Platform.Preferences.Damage);
        Assert.False(damage.Restored);
        // The kept name carries eight digits and six digits as a time stamp. It is a bare file
        // name, joined to the data folder when the copy is read below.
        Assert.Matches(@"^preferences\.damaged-\d{8}-\d{6}\.json$", damage.KeptAs);

        Platform.Preferences.SetInt("LVL", 5);
        Platform.Preferences.Save();
        engine.Restart();
        Assert.Equal(5, Platform.Preferences.GetInt("LVL"));
        // Damage tells of the latest load only, so it is null after a clean one.
        Assert.Null(Platform.Preferences.Damage);
        // The damaged file was kept aside, byte for byte, before the new one took its place.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(Platform.PersistentDataPath, damage.KeptAs)));
    }

    [Fact]
    public void A_damaged_file_and_an_unreadable_backup_are_both_kept_before_the_first_save_writes_over_them()
    {
        using var engine = new TestEngine();
        string folder = Platform.PersistentDataPath;
        // The two texts differ, so the check below can tell that both were kept and not one of
        // them twice.
        const string Cut = """{ "LVL": { "int": 3 }, "best.1.tur""";
        const string BadBackup = """{ "LVL": { "int": 2 """;
        File.WriteAllText(Platform.Preferences.FilePath, Cut);
        File.WriteAllText(Platform.Preferences.BackupPath, BadBackup);
        engine.Restart();
        Assert.False(Platform.Preferences.Damage!.Restored);

        Platform.Preferences.SetInt("settings.mute", 1);
        Platform.Preferences.Save();
        // Saves a second time with a changed value, so that by the end both the main file and the
        // backup have been written over, as the last two checks confirm.
        Platform.Preferences.SetInt("settings.mute", 0);
        Platform.Preferences.Save();

        // The star after "preferences" also matches the backup's kept copy. Both sides are sorted
        // because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(folder, "preferences*.damaged-*.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { Cut, BadBackup }.Order(), kept);
        Assert.Contains("settings.mute", File.ReadAllText(Platform.Preferences.FilePath), StringComparison.Ordinal);
        Assert.Contains("settings.mute", File.ReadAllText(Platform.Preferences.BackupPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        using var engine = new TestEngine();
        const string Cut = """{ "LVL": { "int": 3 }, "be""";
        File.WriteAllText(Platform.Preferences.FilePath, Cut);
        // KeptAs is already chosen at load, before any copy exists, which lets the test occupy
        // that name ahead of Save.
        engine.Restart();
        // Something the file cannot be copied onto takes its kept name.
        Directory.CreateDirectory(Path.Combine(Platform.PersistentDataPath, Platform.Preferences.Damage!.KeptAs));

        Platform.Preferences.SetInt("settings.mute", 1);
        // Save must not throw here. It gives up the write, leaves both files as they were and
        // reports through DataFolderProblem.
        Platform.Preferences.Save();

        Assert.Equal(Cut, File.ReadAllText(Platform.Preferences.FilePath));
        Assert.False(File.Exists(Platform.Preferences.BackupPath));
        Assert.NotNull(EngineRuntime.Current.Platform.DataFolderProblem);
        Assert.Equal(1, Platform.Preferences.GetInt("settings.mute")); // kept in memory for the next try
    }

    [Fact]
    public void A_damaged_file_is_kept_beside_one_kept_before_and_never_over_it()
    {
        using var engine = new TestEngine();
        File.WriteAllText(Platform.Preferences.FilePath, "first {");
        engine.Restart();
        string first = Platform.Preferences.Damage!.KeptAs;
        Platform.Preferences.Save(); // on quit at the latest: the damaged file is kept aside even when nothing changed
        Assert.Equal("first {", File.ReadAllText(Path.Combine(Platform.PersistentDataPath, first)));

        // Damaged again within the same second: the second copy takes another name.
        File.WriteAllText(Platform.Preferences.FilePath, "second {");
        engine.Restart();
        // Occupies the name chosen at load, so Save has to find yet another one for the second
        // damaged file.
        File.WriteAllText(Path.Combine(Platform.PersistentDataPath, Platform.Preferences.Damage!.KeptAs), "taken");
        Platform.Preferences.Save();

        // Compares contents and not names, since the second copy's final name is not known here.
        // The "taken" file is in the set too and does no harm.
        var kept = Directory.GetFiles(Platform.PersistentDataPath, "preferences.damaged-*.json").Select(File.ReadAllText).ToHashSet();
        Assert.Contains("first {", kept);
        Assert.Contains("second {", kept);
    }

    /// <summary>
    /// A text where a number belongs, a number above the int limit of 2,147,483,647, two kinds at
    /// once, an unknown kind, and three values that are no entry object.
    /// </summary>
    [Theory]
    [InlineData("""{ "int": "three" }""")]
    [InlineData("""{ "int": 99999999999 }""")]
    [InlineData("""{ "int": 1, "float": 2 }""")]
    [InlineData("""{ "number": 3 }""")]
    [InlineData("3")]
    [InlineData("null")]
    [InlineData("[]")]
    public void One_bad_entry_loses_only_itself_with_one_warning_naming_it(string badEntry)
    {
        using var engine = new TestEngine();
        // With two dollar signs only double braces insert a value, so single ones stay JSON. The
        // bad entry sits between two good ones, to show that reading goes on after it.
        File.WriteAllText(Platform.Preferences.FilePath, $$"""{ "LVL": { "int": 12 }, "volume": {{badEntry}}, "name": { "string": "Ada" } }""");
        engine.Restart();

        Assert.Equal(12, Platform.Preferences.GetInt("LVL"));
        Assert.Equal("Ada", Platform.Preferences.GetString("name"));
        Assert.False(Platform.Preferences.HasKey("volume"));
        var warning = Assert.Single(engine.Log.Messages(LogLevel.Warning));
        Assert.Contains("'volume'", warning, StringComparison.Ordinal);
        Assert.Contains("dropped", warning, StringComparison.Ordinal);

        // The file is mended at the next write, whatever else changed.
        Platform.Preferences.Save();
        engine.Restart();
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));
        Assert.Equal(12, Platform.Preferences.GetInt("LVL"));
    }

    /// <summary>
    /// The first row is valid JSON with one bad entry; the others cannot be parsed at all. The
    /// second argument is what the warning must name: the entry or the damage to the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "LVL": { "int": "seven" }, "name": { "string": "Ada" } }""", "'LVL'")]
    [InlineData("""{ "LVL": { "int": 7 }, "name": { "str""", "damaged")]
    [InlineData("", "damaged")]
    public void A_damaged_file_recovers_from_the_backup_of_the_last_write(string damaged, string named)
    {
        using var engine = new TestEngine();
        Platform.Preferences.SetInt("LVL", 7);
        Platform.Preferences.SetString("name", "Ada");
        // One save is enough to leave a backup with these values, which the damage to the main
        // file does not touch.
        Platform.Preferences.Save();
        Assert.True(File.Exists(Platform.Preferences.BackupPath));
        File.WriteAllText(Platform.Preferences.FilePath, damaged);
        engine.Restart();

        Assert.Equal(7, Platform.Preferences.GetInt("LVL"));
        Assert.Equal("Ada", Platform.Preferences.GetString("name"));
        // One warning covers both the damage and the recovery, even when several values came from
        // the backup.
        var warning = Assert.Single(engine.Log.Messages(LogLevel.Warning));
        Assert.Contains(named, warning, StringComparison.Ordinal);
        Assert.Contains("restored", warning, StringComparison.Ordinal);
        // A file that did not read at all is kept aside too; one with a bad entry was read and is only mended.
        Assert.Equal(named == "damaged", Platform.Preferences.Damage is { Restored: true });
    }

    /// <summary>
    /// JSON has no number for these values, so they need a stored form that the loader can read
    /// again.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_round_trips_without_harming_the_other_entries(float value)
    {
        using var engine = new TestEngine();
        Platform.Preferences.SetInt("LVL", 9);
        Platform.Preferences.SetFloat("volume", value);
        Platform.Preferences.Save();
        engine.Restart();

        Assert.Equal(9, Platform.Preferences.GetInt("LVL"));
        // The fallback 0.5 would show up if the entry had been lost. Assert.Equal treats NaN as
        // equal to NaN, unlike the == operator.
        Assert.Equal(value, Platform.Preferences.GetFloat("volume", 0.5f));
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_entry_with_a_huge_key_or_kind_is_named_in_a_short_warning()
    {
        using var engine = new TestEngine();
        // The key is 1,000,001 characters long, the "k" and a million more, which is the count the
        // warning must state.
        string key = "k" + new string('y', 1_000_000), kind = new string('z', 1_000_000);
        File.WriteAllText(Platform.Preferences.FilePath, $$"""{ "{{key}}": { "int": "seven" }, "LVL": { "{{kind}}": 3 } }""");
        engine.Restart();

        var warnings = engine.Log.Messages(LogLevel.Warning);
        // One warning for each bad entry: the first has a huge key with a bad value, the second a
        // short key with a huge kind.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.True(w.Length < 400, $"a warning of {w.Length:N0} characters"));
        Assert.Contains(warnings, w => w.Contains("'kyyy", StringComparison.Ordinal) && w.Contains("1,000,001 characters", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'LVL'", StringComparison.Ordinal) && w.Contains("'zzz", StringComparison.Ordinal));
    }
}
