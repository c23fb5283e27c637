/*
 * Builds a throwaway folder tree under the system temp path. The constructor writes two default
 * files and then the caller's through Write, which creates missing folders, and Dispose removes
 * the tree from its parent folder down.
 */
namespace Schema.Tests;

/// <summary>A temporary assets folder for one test, with the layer names the shape tests use; deleted on dispose.</summary>
internal sealed class ShapeAssets : IDisposable
{
    private readonly string _parent = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "convoy-schema-test-" + Guid.NewGuid().ToString("N"));

    public ShapeAssets(params (string Path, string Text)[] files)
    {
        Path = System.IO.Path.Combine(_parent, "assets");
        Write("build.json", """{ "scenes": [] }""");
        Write("data/Physics/Layers.json", """{ "asset": "PhysicsLayerTable", "layers": [ { "number": 0, "name": "Default" }, { "number": 8, "name": "Enemy" } ] }""");
        // Runs after the defaults, so a caller's entry for build.json replaces the default text.
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Path { get; }

    private void Write(string relative, string text)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(_parent, recursive: true); }
        catch (IOException) { }
    }
}
