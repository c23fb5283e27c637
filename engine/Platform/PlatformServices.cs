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

    /// <summary>Test seam of this runtime's atomic writes: called after a temporary file is flushed and before it replaces its target.</summary>
    internal Action<string>? BeforeFileReplace { get; set; }

    /// <summary>True in development builds (debug lines, developer keys).</summary>
    public bool IsDevelopment { get; set; } = true;

    /// <summary>A stable identifier of this machine (from the OS), or a generated one kept in the data folder.</summary>
    public string DeviceUniqueIdentifier => _deviceId ??= DeviceIdentifier.Read(PersistentDataPath);

    public static string DefaultPersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quarvel", "Convoy");

    private static RuntimePlatform Detect()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(PlatformServices).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }
}
