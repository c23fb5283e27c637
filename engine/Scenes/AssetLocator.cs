namespace Engine;

/// <summary>Finds the authored assets folder: the configured one, or the nearest "assets" folder holding "build.json" above the executable or the working folder.</summary>
public sealed class AssetLocator
{
    private readonly string? _configured;
    private string? _root;

    internal AssetLocator(string? configured) => _configured = configured;

    /// <summary>The absolute path of the assets folder. Throws with a clear message when there is none.</summary>
    public string Root => _root ??= Find();

    /// <summary>The absolute path of <paramref name="relative"/> inside the assets folder.</summary>
    public string PathOf(string relative) => System.IO.Path.Combine(Root, relative.Replace('\\', '/'));

    private string Find() => _configured is not null ? System.IO.Path.GetFullPath(_configured) : FindDefault();

    /// <summary>
    /// The nearest "assets" folder holding "build.json" above the executable, else above the working folder: where
    /// an engine without a configured folder reads, and where tools and tests find the repository's own assets. In a
    /// macOS app bundle (the executable in Contents/MacOS) they are in Contents/Resources/assets.
    /// Throws <see cref="DirectoryNotFoundException"/> when there is none.
    /// </summary>
    public static string FindDefault() =>
        FindAbove([AppContext.BaseDirectory, Directory.GetCurrentDirectory()])
        ?? throw new DirectoryNotFoundException("The assets folder (with build.json) was not found above " + AppContext.BaseDirectory);

    /// <summary>The nearest assets folder above the first of <paramref name="starts"/> that has one, or none.</summary>
    public static string? FindAbove(IEnumerable<string> starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string beside = System.IO.Path.Combine(dir.FullName, "assets");
                if (HasBuildList(beside)) return beside;
                // An app bundle's Contents folder holds MacOS, with the executable, and Resources.
                string bundled = System.IO.Path.Combine(dir.FullName, "Resources", "assets");
                if (HasBuildList(bundled)) return bundled;
            }
        }
        return null;
    }

    private static bool HasBuildList(string folder) => File.Exists(System.IO.Path.Combine(folder, "build.json"));
}
