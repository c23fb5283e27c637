/// <summary>The settings screen: a row per setting (<see cref="SettingRow"/>), RESET TO DEFAULTS and BACK.</summary>
public sealed class SettingsScreen : Behaviour
{
    [Authored] internal PauseMenu _pauseMenu = null!;

    /// <summary>Every setting back to its default, shown at once.</summary>
    public void ResetToDefaults() => Platform.Settings.ResetToDefaults();

    public void Back() => _pauseMenu.CloseSettings();
}
