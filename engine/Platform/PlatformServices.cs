using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the running application and the machine: data folder, version, platform, frame rate, device id.</summary>
public sealed class PlatformServices
{
    private string? _deviceId;

    internal PlatformServices(string persistentDataPath, RuntimePlatform? platform)
    {
        PersistentDataPath = persistentDataPath;
        Platform = platform ?? Detect();
    }

    /// <summary>The per-user folder for saves, preferences and logs (created on demand).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The application's version: the entry assembly's informational version without build metadata.</summary>
    public string Version { get; set; } = ReadVersion();

    public RuntimePlatform Platform { get; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool IsQuitting { get; internal set; }

    /// <summary>What keeps the data folder to this process (<see cref="EngineOptions.ExclusiveDataFolder"/>), or none.</summary>
    public DataFolderLock? DataFolderLock { get; internal set; }

    /// <summary>Test seam of this runtime's atomic writes: called after a temporary file is flushed and before it replaces its target.</summary>
    internal Action<string>? BeforeFileReplace { get; set; }

    /// <summary>
    /// While set (a replay plays), <see cref="AtomicFile"/> writes nothing to disk: the replay's saves and
    /// preferences stay in memory and the player's files are left as they were.
    /// </summary>
    internal bool WritesHeld { get; set; }

    /// <summary>True in development builds (debug lines, developer keys).</summary>
    public bool IsDevelopment { get; set; } = true;

    /// <summary>
    /// Why progress cannot be kept this run (the data folder cannot be created, is read-only, or its disk is
    /// full), or none. Set by the first fault <see cref="ReportDataFolderFault"/> hears of; the game goes on.
    /// </summary>
    public string? DataFolderProblem { get; private set; }

    /// <summary>Raised once, with <see cref="DataFolderProblem"/>, when the first data folder fault is reported.</summary>
    public event Action<string>? DataFolderFaulted;

    /// <summary>Whether the player has been shown <see cref="DataFolderProblem"/> (the game tells them once a run).</summary>
    public bool DataFolderProblemShown { get; set; }

    /// <summary>
    /// Hears of a write in the data folder that failed with <paramref name="error"/> (an I/O or access error). The
    /// first fault is logged as an error ("Progress cannot be kept: ...") and raised once; later ones add nothing.
    /// </summary>
    public void ReportDataFolderFault(Exception error)
    {
        if (DataFolderProblem is not null) return;
        DataFolderProblem = DataFolderFault.Describe(PersistentDataPath, error);
        Log.Error("Progress cannot be kept: " + DataFolderProblem + " (" + error.Message + "). The game goes on without saving.");
        DataFolderFaulted?.Invoke(DataFolderProblem);
    }

    /// <summary>Makes sure the data folder exists and takes a write; reports the fault when it does not.</summary>
    internal void CheckDataFolder()
    {
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
            using var probe = new FileStream(Path.Combine(PersistentDataPath, ".write-check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportDataFolderFault(e);
        }
    }

    /// <summary>A stable identifier of this machine (from the OS), or a generated one kept in the data folder.</summary>
    public string DeviceUniqueIdentifier => _deviceId ??= DeviceIdentifier.Read(PersistentDataPath);

    /// <summary>
    /// The per-user data folder of the running application by this machine's convention
    /// (<see cref="PersistentDataFolder"/>), named by the entry assembly's maker and product. Finds nothing on disk
    /// and moves nothing; an engine started without a data folder also adopts an earlier build's.
    /// </summary>
    public static string DefaultPersistentDataPath() => PersistentDataFolder.OfThisMachine.For(EntryAssembly);

    internal static Assembly EntryAssembly => Assembly.GetEntryAssembly() ?? typeof(PlatformServices).Assembly;

    internal static RuntimePlatform Detect()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    private static string ReadVersion()
    {
        var assembly = EntryAssembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }
}
