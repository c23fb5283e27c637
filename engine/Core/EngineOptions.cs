namespace Engine;

/// <summary>
/// How to start an engine runtime. Tests set a temporary data folder, a seed and no log file; an application's
/// composition root gives the systems it adds, and others derive their options from it with <c>with</c>.
/// </summary>
public sealed record EngineOptions
{
    /// <summary>The persistent data folder; the per-user default when none.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The folder of authored assets; found by walking up from the executable to a folder with "assets/build.json" when none.</summary>
    public string? AssetsPath { get; init; }

    /// <summary>Real time source; a manual clock advanced by each frame's time when none.</summary>
    public IRealClock? RealClock { get; init; }

    public int? RandomSeed { get; init; }

    /// <summary>Write log lines to "log.txt" in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>Echo log lines to the console; tests turn it off to keep the runner's output short. Default true.</summary>
    public bool LogToConsole { get; init; } = true;

    public RuntimePlatform? Platform { get; init; }

    /// <summary>
    /// Keep the data folder to this runtime alone while it runs (<see cref="DataFolderLock"/>): a runtime started on a
    /// folder another process holds throws <see cref="DataFolderInUseException"/> before it reads or writes anything
    /// there, so two copies of an application never overwrite each other's files. For an application's own process;
    /// tests and tools that share a folder leave it off. Default false.
    /// </summary>
    public bool ExclusiveDataFolder { get; init; }

    /// <summary>
    /// The assemblies whose component and data asset types authored files (scenes, templates, data assets) may
    /// name, beside the engine's own. A type from anywhere else is an unknown type, and the error names the
    /// assemblies searched. Default none.
    /// </summary>
    public IReadOnlyList<System.Reflection.Assembly> AuthoredAssemblies { get; init; } = [];

    /// <summary>
    /// Install this runtime's frame and time providers as R3's process-wide defaults, with the loop thread's
    /// synchronization context, for code that builds streams without naming a provider. Only one runtime at a
    /// time may; a second throws when it starts. Default false.
    /// </summary>
    public bool ReactiveDefaults { get; init; }

    /// <summary>
    /// Systems beyond the engine's own (an outside SDK's per-frame work), built when the runtime starts and run
    /// in this order after the UI and before the reactive glue in every phase.
    /// </summary>
    public IReadOnlyList<Func<EngineSystem>> Systems { get; init; } = [];

    /// <summary>The build list's name of the scene whose every load is an attempt that is recorded (see <see cref="Replays.ReplaySystem"/>); none records nothing. Default none.</summary>
    public string? ReplayScene { get; init; }

    /// <summary>Stored preferences that shape an attempt (the level it plays), kept in its replay beside the settings that affect play. Default none.</summary>
    public IReadOnlyList<string> ReplayPreferences { get; init; } = [];
}
