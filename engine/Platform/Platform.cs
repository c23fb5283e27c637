namespace Engine;

/// <summary>Shortcuts to the running engine's platform services, preferences and random generator.</summary>
public static class Platform
{
    private static EngineRuntime R => EngineRuntime.Current;

    public static string PersistentDataPath => R.Platform.PersistentDataPath;
    public static string Version => R.Platform.Version;
    public static RuntimePlatform Identifier => R.Platform.Platform;
    public static string DeviceUniqueIdentifier => R.Platform.DeviceUniqueIdentifier;
    public static bool IsDevelopment => R.Platform.IsDevelopment;

    public static int TargetFrameRate
    {
        get => R.Platform.TargetFrameRate;
        set => R.Platform.TargetFrameRate = value;
    }

    public static StoredPreferences Preferences => R.Preferences;
    public static Settings.PlayerSettings Settings => R.Settings;
    public static SharedRandom Random => R.Random;
    public static Display Display => R.Display;
    public static SceneManager Scenes => R.Scenes;

    /// <summary>Raised once when the application quits, after the behaviours' quit hooks.</summary>
    public static event Action? Quitting
    {
        add => R.Quitting += value;
        remove => R.Quitting -= value;
    }
}
