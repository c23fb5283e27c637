/*
 * Checks the player's settings from their stored values to their effect on sound and quality. The
 * two keyed theories run for each setting the engine lists: Change moves it off its default, and
 * Damage gives stored values it must refuse. Both choose by the setting's type. Restart builds the
 * settings again from the preferences file, so a test must find its setting anew after each one.
 * The remaining tests cover volumes, slider steps and the reset of the render quality.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Settings;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Settings;

/// <summary>The player's settings: stored under their own keys, read back, reset, and damaged values read as defaults.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// The keys come from a running engine, so a newly listed setting is tested without touching
    /// this list. Only the key strings outlive the engine, which is disposed on return.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        using var engine = new TestEngine();
        var data = new TheoryData<string>();
        foreach (var s in engine.Runtime.Settings.All) data.Add(s.Key);
        return data;
    }

    /// <summary>Moves the setting away from its default.</summary>
    private static void Change(Setting s)
    {
        switch (s)
        {
            // Goes to the minimum unless the default already is the minimum, then to the maximum.
            // Either way the value differs from the default as long as the range is not empty.
            case FloatSetting f: f.Value = f.Default > f.Min ? f.Min : f.Max; break;
            case BoolSetting b: b.Value = !b.Default; break;
            case ChoiceSetting<FrameRateCap> c: c.Cycle(1); break;
            case ChoiceSetting<RenderQuality> q: q.Cycle(1); break;
            case ChoiceSetting<TextSize> t: t.Cycle(1); break;
            // A new type of setting fails the tests here until it is given a case, instead of
            // passing unchanged.
            default: throw new InvalidOperationException($"No change written for {s.GetType().Name}.");
        }
    }

    /// <summary>Stored values the setting cannot hold: the wrong kind, out of its range, and a huge text.</summary>
    private static IEnumerable<Action<StoredPreferences>> Damage(Setting s) => [p => p.SetString(s.Key, new string('x', 1_000_000)), .. OwnDamage(s)];

    /// <summary>
    /// Choices are stored by exact name. Numbers as text, such as "2", are listed because
    /// Enum.TryParse would accept them, and "high" because case matters. The float rows lie just
    /// outside the range, at Max + 1 and Min - 0.5.
    /// </summary>
    private static IEnumerable<Action<StoredPreferences>> OwnDamage(Setting s) => s switch
    {
        FloatSetting f => [p => p.SetString(s.Key, "loud"), p => p.SetFloat(s.Key, f.Max + 1f), p => p.SetFloat(s.Key, f.Min - 0.5f)],
        BoolSetting => [p => p.SetInt(s.Key, 2), p => p.SetFloat(s.Key, 1f)],
        ChoiceSetting<FrameRateCap> => [p => p.SetString(s.Key, "Fps999"), p => p.SetString(s.Key, "7"), p => p.SetInt(s.Key, 1)],
        ChoiceSetting<RenderQuality> => [p => p.SetString(s.Key, "Ultra"), p => p.SetString(s.Key, "2"), p => p.SetString(s.Key, "high"), p => p.SetInt(s.Key, 2)],
        ChoiceSetting<TextSize> => [p => p.SetString(s.Key, "Percent200"), p => p.SetString(s.Key, "1"), p => p.SetFloat(s.Key, 1.5f)],
        _ => throw new InvalidOperationException($"No damage written for {s.GetType().Name}."),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_setting_is_stored_under_its_own_key_read_back_at_the_next_start_and_reset_to_its_default(string key)
    {
        using var engine = new TestEngine();
        var setting = engine.Runtime.Settings.Find(key)!;
        Assert.True(setting.IsDefault);
        int changes = 0;
        setting.Changed += _ => changes++;
        Change(setting);
        Assert.False(setting.IsDefault);
        // One change must raise the event exactly once.
        Assert.Equal(1, changes);
        // Describe gives a text for each type of setting, so values can be compared across the
        // restart without knowing the type.
        string shown = setting.Describe();
        engine.Runtime.Settings.Save();

        var onDisk = JObject.Parse(File.ReadAllText(engine.Runtime.Preferences.FilePath));
        Assert.NotNull(onDisk[key]);
        // Only the changed setting is written; those still at their default leave no entry in the
        // file.
        Assert.Single(onDisk.Properties());

        engine.Restart();
        var again = engine.Runtime.Settings.Find(key)!;
        Assert.False(again.IsDefault);
        Assert.Equal(shown, again.Describe());

        engine.Runtime.Settings.ResetToDefaults();
        Assert.True(again.IsDefault);
        // Restarts with no Save call after the reset, and the default must still be what the next
        // start reads.
        engine.Restart();
        Assert.True(engine.Runtime.Settings.Find(key)!.IsDefault);
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_damaged_or_out_of_range_stored_value_reads_as_the_default_with_one_warning_once(string key)
    {
        using var engine = new TestEngine();
        // Taken once, before the restarts: Damage uses only its type, key and limits, and these do
        // not depend on the stored value.
        var template = engine.Runtime.Settings.Find(key)!;
        foreach (var damage in Damage(template))
        {
            // Writes through the preferences and not the setting, whose own checks would stand in
            // the way.
            damage(engine.Runtime.Preferences);
            engine.Runtime.Preferences.Save();
            engine.Restart();
            var setting = engine.Runtime.Settings.Find(key)!;
            Assert.True(setting.IsDefault, $"{key}: a damaged value did not read as the default ({setting.Describe()})");
            var warnings = engine.Log.Messages(LogLevel.Warning);
            // Counts only warnings that name this key, while the check after the second start
            // allows none at all.
            string warning = Assert.Single(warnings, w => w.Contains(key, StringComparison.Ordinal));
            Assert.True(warning.Length < 300, $"{key}: a warning of {warning.Length:N0} characters");

            // The damaged value is not kept, so the next start is quiet.
            engine.Runtime.Preferences.Save();
            engine.Restart();
            // Messages covers the time since the last restart, so the warning from the start
            // before is not seen here.
            Assert.Empty(engine.Log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void Sound_settings_apply_at_once_to_each_group()
    {
        using var engine = new TestEngine();
        var settings = engine.Runtime.Settings;
        var audio = engine.Runtime.GetSystem<AudioSystem>();
        settings.MasterVolume.Value = 0.5f;
        // Three steps of 0.1 down from the default 1 give 0.7. A group's volume is the master
        // times its own: 0.5 * 0.7 = 0.35.
        settings.EffectsVolume.Nudge(-3);
        Assert.Equal(0.5f * 0.7f, audio.VolumeOf(AudioGroup.Effects), 4);
        Assert.Equal(0.5f, audio.VolumeOf(AudioGroup.Interface), 4);
        settings.MusicVolume.Value = 0.4f;
        Assert.Equal(0.5f * 0.4f, audio.VolumeOf(AudioGroup.Music), 4);
        engine.Runtime.SetGamePaused(true); // the pause silences the effects, not the music
        Assert.Equal(0f, audio.VolumeOf(AudioGroup.Effects));
        Assert.Equal(0.5f * 0.4f, audio.VolumeOf(AudioGroup.Music), 4);
        engine.Runtime.SetGamePaused(false);
        settings.Mute.Value = true;
        Assert.Equal(0f, audio.VolumeOf(AudioGroup.Interface));
        Assert.Equal(0f, audio.VolumeOf(AudioGroup.Effects));
        Assert.Equal(0f, audio.VolumeOf(AudioGroup.Music));
        settings.ResetToDefaults();
        // The reset also has to lift the mute and bring back both the master and the effects
        // volume, or the product would not be 1.
        Assert.Equal(1f, audio.VolumeOf(AudioGroup.Effects));
    }

    [Fact]
    public void A_slider_step_lands_on_the_grid_and_stops_at_the_ends()
    {
        using var engine = new TestEngine();
        var volume = engine.Runtime.Settings.MasterVolume;
        volume.Value = 0.43f;
        // One step up from 0.43 gives 0.5 and not 0.53: the result is a multiple of the 0.1 step.
        volume.Nudge(1);
        Assert.Equal(0.5f, volume.Value, 4);
        volume.Nudge(20);
        Assert.Equal(1f, volume.Value);
        // NaN cannot be held to a range by comparing, so the setting takes its default instead.
        volume.Value = float.NaN;
        Assert.Equal(volume.Default, volume.Value);
    }

    [Theory]
    [InlineData(null, RenderQuality.Low)]          // never measured: the default
    [InlineData("Off", RenderQuality.Off)]
    [InlineData("High", RenderQuality.High)]
    [InlineData("Ultra", RenderQuality.Low)]       // damaged: no measurement, with a warning
    [InlineData("2", RenderQuality.Low)]
    public void A_reset_puts_the_quality_back_to_the_measured_one(string? measured, RenderQuality afterReset)
    {
        using var engine = new TestEngine();
        if (measured is not null)
        {
            // Writes the measured and the chosen quality with the same value, directly to the
            // file, so that damaged names can be stored as well.
            File.WriteAllText(engine.Runtime.Preferences.FilePath, $$"""{ "settings.quality.measured": { "string": "{{measured}}" }, "settings.quality": { "string": "{{measured}}" } }""");
            engine.Restart();
        }
        var settings = engine.Runtime.Settings;
        // Moves the quality away first, so that the reset has something to undo.
        settings.Quality.Cycle(1);
        settings.ResetToDefaults();
        Assert.Equal(afterReset, settings.Quality.Value);
        // A warning is expected just for the damaged rows, which are those with a stored value
        // that still end at Low. "Off" and "High" end at their own value, and null stores nothing.
        Assert.Equal(afterReset == RenderQuality.Low && measured is not null, engine.Log.Messages(LogLevel.Warning).Any(m => m.Contains("settings.quality.measured", StringComparison.Ordinal)));
    }
}
