/*
 * Walks up from the test's output folder, once, to the nearest ancestor whose assets folder holds
 * build.json.
 */
namespace Schema.Tests;

internal static class AssetsRoot
{
    /// <summary>The repository's assets folder, found above the test's output folder.</summary>
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (File.Exists(System.IO.Path.Combine(candidate, "build.json"))) return candidate;
        }
        // Thrown inside a static initializer, so callers see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("No assets folder above " + AppContext.BaseDirectory);
    }
}
