using Engine;

namespace FacebookSdk;

/// <summary>
/// The Facebook SDK's static API for the running engine. <see cref="Init"/> completes on a later frame and then
/// calls its callback once, whether it succeeded or not; it fails when the settings have no application id.
/// The activate-app event is appended to the durable local log "Facebook/events.jsonl" in the data folder.
/// The SDK writes nothing to the engine's log on a failed initialisation: callers decide what to report.
/// Main thread only.
/// </summary>
public static class Facebook
{
    /// <summary>The log file, relative to the data folder.</summary>
    public const string EventLogFile = FacebookService.EventLogFile;

    /// <summary>True once an initialisation has succeeded in this engine.</summary>
    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>Starts initialising with the settings at resources <see cref="FacebookSettings.ResourcePath"/>.</summary>
    public static void Init(Action onInitComplete) => Service.Init(onInitComplete);

    /// <summary>Records an app activation; refused with a warning before a successful initialisation.</summary>
    public static void ActivateApp() => Service.ActivateApp();

    private static FacebookService Service => EngineRuntime.Current.GetSystem<FacebookService>();
}
