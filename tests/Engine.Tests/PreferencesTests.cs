namespace Engine.Tests;

/// <summary>Damaged preferences lose as little as they can: one bad entry only itself, a bad file nothing its backup holds.</summary>
public class PreferencesTests
{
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

        Platform.Preferences.SetInt("LVL", 5);
        Platform.Preferences.Save();
        engine.Restart();
        Assert.Equal(5, Platform.Preferences.GetInt("LVL"));
    }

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

    [Theory]
    [InlineData("""{ "LVL": { "int": "seven" }, "name": { "string": "Ada" } }""", "'LVL'")]
    [InlineData("""{ "LVL": { "int": 7 }, "name": { "str""", "damaged")]
    [InlineData("", "damaged")]
    public void A_damaged_file_recovers_from_the_backup_of_the_last_write(string damaged, string named)
    {
        using var engine = new TestEngine();
        Platform.Preferences.SetInt("LVL", 7);
        Platform.Preferences.SetString("name", "Ada");
        Platform.Preferences.Save();
        Assert.True(File.Exists(Platform.Preferences.BackupPath));
        File.WriteAllText(Platform.Preferences.FilePath, damaged);
        engine.Restart();

        Assert.Equal(7, Platform.Preferences.GetInt("LVL"));
        Assert.Equal("Ada", Platform.Preferences.GetString("name"));
        var warning = Assert.Single(engine.Log.Messages(LogLevel.Warning));
        Assert.Contains(named, warning, StringComparison.Ordinal);
        Assert.Contains("restored", warning, StringComparison.Ordinal);
    }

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
        Assert.Equal(value, Platform.Preferences.GetFloat("volume", 0.5f));
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_entry_with_a_huge_key_or_kind_is_named_in_a_short_warning()
    {
        using var engine = new TestEngine();
        string key = "k" + new string('y', 1_000_000), kind = new string('z', 1_000_000);
        File.WriteAllText(Platform.Preferences.FilePath, $$"""{ "{{key}}": { "int": "seven" }, "LVL": { "{{kind}}": 3 } }""");
        engine.Restart();

        var warnings = engine.Log.Messages(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.True(w.Length < 400, $"a warning of {w.Length:N0} characters"));
        Assert.Contains(warnings, w => w.Contains("'kyyy", StringComparison.Ordinal) && w.Contains("1,000,001 characters", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'LVL'", StringComparison.Ordinal) && w.Contains("'zzz", StringComparison.Ordinal));
    }
}
