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

    /// <summary>Why progress cannot be kept this run, or none (see <see cref="PlatformServices.DataFolderProblem"/>).</summary>
    public static string? DataFolderProblem => R.Platform.DataFolderProblem;

    /// <summary>Reports a write in the data folder that failed; the first one is logged and shown to the player.</summary>
    public static void ReportDataFolderFault(Exception error) => R.Platform.ReportDataFolderFault(error);

    public static StoredPreferences Preferences => R.Preferences;
    public static Settings.PlayerSettings Settings => R.Settings;
    public static SharedRandom Random => R.Random;
    public static Display Display => R.Display;
    public static SceneManager Scenes => R.Scenes;

    /// <summary>Quits the application: the quit hooks run, the preferences are written, and the host closes its window.</summary>
    public static void Quit() => R.Quit();

    /// <summary>Raised once when the application quits, after the behaviours' quit hooks.</summary>
    public static event Action? Quitting
    {
        add => R.Quitting += value;
        remove => R.Quitting -= value;
    }
}
