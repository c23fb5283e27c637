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

    internal PlayerSettings(StoredPreferences preferences)
    {
        _preferences = preferences;
        _all = [MasterVolume, EffectsVolume, MusicVolume, Mute, Fullscreen, FrameRateCap, VSync, Quality, AimSensitivity, InvertAim, ShakeStrength, HitStopStrength, FewerFlashes, TextSize];
        foreach (var setting in _all)
        {
            setting.Load(preferences);
            setting.Store = preferences;
        }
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

    /// <summary>Every setting back to its default, applied at once and written to disk.</summary>
    public void ResetToDefaults()
    {
        foreach (var setting in _all) setting.Reset();
        Save();
    }

    /// <summary>Writes the changed settings to disk now (the preferences are also written when the game quits).</summary>
    public void Save() => _preferences.Save();
}
