using Newtonsoft.Json.Linq;

namespace Engine.Data;

/// <summary>What one file's load needs: its name for errors, the store for paths to other files, and the objects "#" references resolve against.</summary>
internal sealed class LoadContext
{
    public LoadContext(string file, AssetStore store, HierarchyScope? scope = null)
    {
        File = file;
        Store = store;
        Scope = scope;
    }

    public string File { get; }
    public AssetStore Store { get; }
    public HierarchyScope? Scope { get; }

    public AuthoredDataException Fail(JToken token, string problem) => new(File, PathOf(token), WithLine(token, problem));

    public static string PathOf(JToken token) => PathOf(token.Path);

    /// <summary>The JSON path "$..." of a reader's or token's path ("a.b[0]", "[1]", "" for the root).</summary>
    public static string PathOf(string path)
    {
        if (path.Length == 0) return "$";
        return path[0] == '[' ? "$" + path : "$." + path;
    }

    private static string WithLine(JToken token, string problem) =>
        token is Newtonsoft.Json.IJsonLineInfo info && info.HasLineInfo() ? $"{problem} (line {info.LineNumber})" : problem;
}
