using System.Reflection;

namespace Engine;

/// <summary>
/// Where a desktop keeps an application's per-user data, by its own convention: %APPDATA% on Windows,
/// ~/Library/Application Support on macOS, $XDG_DATA_HOME on Linux (an absolute path; ~/.local/share when it is
/// unset, empty or relative); below that the maker and the product. Builds before this one kept Windows data in
/// %LOCALAPPDATA%: <see cref="Adopt"/> moves such a folder to the new place, or keeps using it where it is when it
/// cannot be moved, so a player's progress is never left behind.
/// </summary>
public sealed class PersistentDataFolder
{
    private readonly RuntimePlatform _platform;
    private readonly Func<string, string?> _environment;
    private readonly Func<Environment.SpecialFolder, string> _specialFolder;

    /// <summary>The convention of a machine described by its platform, its environment variables and its system folders.</summary>
    public PersistentDataFolder(RuntimePlatform platform, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        _platform = platform;
        _environment = environment;
        _specialFolder = specialFolder;
    }

    /// <summary>The convention of the machine this runs on.</summary>
    public static PersistentDataFolder OfThisMachine { get; } = new(
        PlatformServices.Detect(),
        Environment.GetEnvironmentVariable,
        static folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The folder under which every application keeps its per-user data.</summary>
    public string Root => _platform switch
    {
        RuntimePlatform.WindowsPlayer => _specialFolder(Environment.SpecialFolder.ApplicationData),
        RuntimePlatform.OSXPlayer => Path.Combine(Home, "Library", "Application Support"),
        _ => _environment("XDG_DATA_HOME") is { Length: > 0 } data && Path.IsPathFullyQualified(data) ? data : Path.Combine(Home, ".local", "share"),
    };

    /// <summary>Roots that earlier builds used on this platform instead of <see cref="Root"/>, most recent first.</summary>
    public IReadOnlyList<string> FormerRoots => _platform == RuntimePlatform.WindowsPlayer
        ? [_specialFolder(Environment.SpecialFolder.LocalApplicationData)]
        : [];

    private string Home => _environment("HOME") is { Length: > 0 } home ? home : _specialFolder(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The application's folder below <see cref="Root"/>: the maker and the product as the build names them (the
    /// entry assembly's company and product; the product alone when the build names no maker, the assembly's name
    /// when it names no product).
    /// </summary>
    public string For(Assembly application) => Path.Combine(Root, RelativePath(application));

    /// <summary>
    /// The application's folder, after moving the one an earlier build kept under a former root there when this one
    /// does not exist yet. <paramref name="note"/> is the log line that says what was done, or none when nothing was.
    /// </summary>
    public string Find(Assembly application, out (LogLevel Level, string Message)? note)
    {
        string relative = RelativePath(application);
        var former = new List<string>();
        foreach (var root in FormerRoots) former.Add(Path.Combine(root, relative));
        string folder = Path.Combine(Root, relative);
        string found = Adopt(folder, former, out note);
        // The maker's folder that held only this product's data goes with it.
        if (note is not null && found == folder && Path.GetDirectoryName(relative) is { Length: > 0 } maker)
            foreach (var root in FormerRoots) RemoveIfEmpty(Path.Combine(root, maker));
        return found;
    }

    /// <summary>
    /// <paramref name="folder"/>, once the first existing one of <paramref name="formerFolders"/> has been moved there
    /// (only when <paramref name="folder"/> does not exist: data already there is never replaced); that former folder
    /// itself when it cannot be moved (another volume, a file in use, no rights), so its data is still found.
    /// </summary>
    public static string Adopt(string folder, IEnumerable<string> formerFolders, out (LogLevel Level, string Message)? note)
    {
        note = null;
        if (Directory.Exists(folder)) return folder;
        foreach (var former in formerFolders)
        {
            if (!Directory.Exists(former)) continue;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(folder))!);
                Directory.Move(former, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                note = (LogLevel.Warning, $"The game's data stays in {former}: it could not be moved to {folder} ({e.Message}).");
                return former;
            }
            note = (LogLevel.Info, $"The game's data was moved from {former} to {folder}.");
            return folder;
        }
        return folder;
    }

    private static string RelativePath(Assembly application)
    {
        string name = application.GetName().Name ?? "Application";
        string product = application.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } p ? p : name;
        string? company = application.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company;
        // The build tools name an unnamed maker after the assembly, which would only repeat the product.
        return string.IsNullOrEmpty(company) || company == name ? product : Path.Combine(company, product);
    }

    private static void RemoveIfEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
