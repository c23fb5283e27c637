namespace Engine.Tests;

public class PreferencesTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "level": 3 }""")]
    [InlineData("""{ "level": { "int": "three" } }""")]
    [InlineData("""{ "level": { "int": 99999999999 } }""")]
    public void A_damaged_preferences_file_loads_empty_with_a_warning_and_is_replaced_on_save(string damaged)
    {
        using var engine = new TestEngine();
        string file = Platform.Preferences.FilePath;
        File.WriteAllText(file, damaged);
        engine.Restart();

        Assert.False(Platform.Preferences.HasKey("level"));
        Assert.Contains(engine.Log.Messages(LogLevel.Warning), m => m.Contains("damaged", StringComparison.Ordinal));

        Platform.Preferences.SetInt("level", 5);
        Platform.Preferences.Save();
        engine.Restart();
        Assert.Equal(5, Platform.Preferences.GetInt("level"));
    }
}
