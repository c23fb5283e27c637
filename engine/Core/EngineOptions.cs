namespace Engine;

/// <summary>How to start an engine runtime. Tests set a temporary data folder, a seed and no log file.</summary>
public sealed class EngineOptions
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

    public RuntimePlatform? Platform { get; init; }
}
