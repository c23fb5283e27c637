using Engine.Rendering;

namespace Engine.Settings;

/// <summary>
/// The choices a player makes on the settings screen, each a stored preference under its own key ("settings." and
/// a name). The engine applies the sound settings itself; the host applies the window's (fullscreen, frame-rate
/// cap, vsync, render quality) every frame, and the game reads the aim's when it turns the gun. One per runtime
/// (<see cref="EngineRuntime.Settings"/>). To add a setting: a property here, an entry in <see cref="All"/>, and a
/// row on the settings screen that names its key.
/// </summary>
public sealed class PlayerSettings
{
    private readonly StoredPreferences _preferences;
    private readonly Setting[] _all;

    private const string MeasuredQualityKey = "settings.quality.measured";

    internal PlayerSettings(StoredPreferences preferences)
    {
        _preferences = preferences;
        _all = [MasterVolume, EffectsVolume, MusicVolume, Mute, Fullscreen, FrameRateCap, VSync, Quality, AimSensitivity, InvertAim, ShakeStrength, HitStopStrength, FewerFlashes, TextSize];
        foreach (var setting in _all)
        {
            setting.Load(preferences);
            setting.Store = preferences;
        }
        MeasuredQuality = ReadMeasuredQuality(preferences);
    }

    /// <summary>Scales every sound, 0..1.</summary>
    public FloatSetting MasterVolume { get; } = new("settings.masterVolume", 1f, 0f, 1f, 0.1f);

    /// <summary>Scales the game's sound effects (not the interface's clicks), 0..1.</summary>
    public FloatSetting EffectsVolume { get; } = new("settings.effectsVolume", 1f, 0f, 1f, 0.1f);

    /// <summary>Scales the music, 0..1.</summary>
    public FloatSetting MusicVolume { get; } = new("settings.musicVolume", 0.8f, 0f, 1f, 0.1f);

    /// <summary>Silences every sound (also the M key).</summary>
    public BoolSetting Mute { get; } = new("settings.mute", false);

    /// <summary>Borderless fullscreen (also F11).</summary>
    public BoolSetting Fullscreen { get; } = new("settings.fullscreen", false);

    public ChoiceSetting<FrameRateCap> FrameRateCap { get; } = new("settings.frameRateCap", Settings.FrameRateCap.Fps60, static cap => cap switch
    {
        Settings.FrameRateCap.Fps60 => "60",
        Settings.FrameRateCap.Fps120 => "120",
        Settings.FrameRateCap.DisplayRate => "DISPLAY",
        _ => "NONE",
    });

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public BoolSetting VSync { get; } = new("settings.vsync", true);

    /// <summary>
    /// Shadows and anti-aliasing. With none stored, the host measures the first start's frames and stores the highest
    /// quality that holds the cap. A change applies at the next frame.
    /// </summary>
    public ChoiceSetting<RenderQuality> Quality { get; } = new("settings.quality", RenderQuality.Low, static quality => quality switch
    {
        RenderQuality.Off => "OFF",
        RenderQuality.Low => "LOW",
        _ => "HIGH",
    });

    /// <summary>
    /// The highest render quality this machine was measured to hold (by the host, at the first start), or none before
    /// a measurement. <see cref="ResetToDefaults"/> puts <see cref="Quality"/> back to it rather than to its default,
    /// so a reset never raises the quality above what holds the frame rate.
    /// </summary>
    public RenderQuality? MeasuredQuality { get; private set; }

    /// <summary>Keeps <paramref name="quality"/> as the measured one and as the setting, both stored and written to disk now.</summary>
    public void RecordMeasuredQuality(RenderQuality quality)
    {
        if (!Enum.IsDefined(quality)) throw new ArgumentOutOfRangeException(nameof(quality), quality, "Not a render quality.");
        MeasuredQuality = quality;
        _preferences.SetString(MeasuredQualityKey, quality.ToString());
        Quality.Value = quality;
        // Stored even when it is the default, so the next start does not measure again.
        _preferences.SetString(Quality.Key, quality.ToString());
        Save();
    }

    /// <summary>Multiplies the authored aim speed of mouse, keys and stick (1 is the designed feel).</summary>
    public FloatSetting AimSensitivity { get; } = new("settings.aimSensitivity", 1f, 0.25f, 4f, 0.25f) { AffectsPlay = true };

    /// <summary>Turns the vertical aim the other way.</summary>
    public BoolSetting InvertAim { get; } = new("settings.invertAim", false) { AffectsPlay = true };

    /// <summary>Scales every shake of the camera and the screen, from none (0) to as designed (1).</summary>
    public FloatSetting ShakeStrength { get; } = new("settings.shakeStrength", 1f, 0f, 1f, 0.1f);

    /// <summary>Scales the blink of slow motion when a vehicle is destroyed, from none (0) to as designed (1).</summary>
    public FloatSetting HitStopStrength { get; } = new("settings.hitStopStrength", 1f, 0f, 1f, 0.1f);

    /// <summary>Dims the bright flashes: the screen's edge when the convoy is hit, and the guns' muzzle flashes.</summary>
    public BoolSetting FewerFlashes { get; } = new("settings.fewerFlashes", false);

    /// <summary>Draws every label larger (<see cref="TextSizes.Scale"/>); the interface is laid out to fit at each size.</summary>
    public ChoiceSetting<TextSize> TextSize { get; } = new("settings.textSize", Settings.TextSize.Percent100, static size => size switch
    {
        Settings.TextSize.Percent125 => "125%",
        Settings.TextSize.Percent150 => "150%",
        _ => "100%",
    });

    /// <summary>Every setting, in the order of the settings screen.</summary>
    public IReadOnlyList<Setting> All => _all;

    /// <summary>The setting stored under <paramref name="key"/>, or none.</summary>
    public Setting? Find(string key)
    {
        foreach (var setting in _all)
            if (setting.Key == key) return setting;
        return null;
    }

    /// <summary>Reads every setting again from the stored preferences (after a replay put them back), storing nothing.</summary>
    internal void Reload()
    {
        foreach (var setting in _all) setting.Reload(_preferences);
    }

    /// <summary>Every setting back to its default (the quality to the measured one, if any), applied at once and written to disk.</summary>
    public void ResetToDefaults()
    {
        foreach (var setting in _all) setting.Reset();
        if (MeasuredQuality is { } measured) Quality.Value = measured;
        Save();
    }

    // A damaged entry reads as no measurement; the quality setting itself is kept either way.
    private static RenderQuality? ReadMeasuredQuality(StoredPreferences preferences)
    {
        if (!preferences.HasKey(MeasuredQualityKey)) return null;
        string stored = preferences.GetString(MeasuredQualityKey, "");
        if (stored.Length > 0 && char.IsAsciiLetter(stored[0]) && Enum.TryParse<RenderQuality>(stored, ignoreCase: false, out var quality) && Enum.IsDefined(quality))
            return quality;
        Log.Warning($"Stored setting \"{MeasuredQualityKey}\" is {LogText.Quote(stored)}, not a render quality; a reset will use the default.");
        preferences.DeleteKey(MeasuredQualityKey);
        return null;
    }

    /// <summary>Writes the changed settings to disk now (the preferences are also written when the game quits).</summary>
    public void Save() => _preferences.Save();
}
