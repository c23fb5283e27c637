namespace Engine.Testing;

/// <summary>
/// A temporary "assets" folder of authored files for one test (an empty build list unless one is given), to hand to
/// <see cref="TestEngine"/> as its assets path; deleted on dispose.
/// </summary>
public sealed class AssetsFolder : IDisposable
{
    private readonly string _parent;

    public AssetsFolder(params (string Path, string Text)[] files)
    {
        _parent = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "convoy-assets-" + Guid.NewGuid().ToString("N"));
        Path = System.IO.Path.Combine(_parent, "assets");
        Directory.CreateDirectory(Path);
        if (!files.Any(f => f.Path == "build.json")) Write("build.json", """{ "scenes": [] }""");
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Path { get; }

    /// <summary>A folder holding a copy of every file under <paramref name="source"/> (the authored assets, for a test to edit).</summary>
    public static AssetsFolder CopyOf(string source)
    {
        var copy = new AssetsFolder();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(copy.Path, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return copy;
    }

    public void Write(string relative, string text)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(_parent, recursive: true); }
        catch (IOException) { }
    }
}
