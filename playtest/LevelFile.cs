using Engine;
using Engine.Data;
using Engine.Testing;
using Quarvel.GameName;

namespace Convoy.Playtest;

/// <summary>A level file on disk placed in the game's level list: where it is listed, or after the last level when it is not.</summary>
public sealed record LevelFile(string Name, LevelDef[] Levels, int Index)
{
    /// <summary>
    /// Reads <paramref name="path"/> (a level file under an assets folder's data/, such as assets/data/Levels/Level07.json)
    /// with the game's loader, and the level list of the same assets folder. Call with no engine running on the thread.
    /// Throws <see cref="AuthoredDataException"/> when either does not load, <see cref="FileNotFoundException"/> or
    /// <see cref="ArgumentException"/> for a path that is no level file of an assets folder.
    /// </summary>
    public static LevelFile Read(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"There is no level file {path}.", path);
        string? assets = FindAssetsRoot(full) ?? throw new ArgumentException($"{path} is not under an assets folder's data/ folder.", nameof(path));
        string relative = Path.GetRelativePath(assets, full).Replace('\\', '/');
        string assetPath = relative["data/".Length..^".json".Length];
        using var engine = new TestEngine(assetsPath: assets, options: GameEngineOptions.Default);
        var list = AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList);
        var level = AssetDatabase.CheckAssetText(relative, File.ReadAllText(full)) as LevelDef
            ?? throw new AuthoredDataException($"{relative}: $.asset: the file is not a LevelDef");
        int index = Array.FindIndex(list.levels, l => l.AssetPath == "data/" + assetPath);
        var levels = index >= 0 ? (LevelDef[])list.levels.Clone() : [.. list.levels, level];
        if (index < 0) index = levels.Length - 1;
        levels[index] = level;
        return new LevelFile(Path.GetFileNameWithoutExtension(full), levels, index);
    }

    // The folder above the nearest "data" folder on the way up that has the build list beside it.
    private static string? FindAssetsRoot(string file)
    {
        for (var dir = Path.GetDirectoryName(file); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (Path.GetFileName(dir) != "data") continue;
            string? root = Path.GetDirectoryName(dir);
            if (root is not null && File.Exists(Path.Combine(root, "build.json"))) return root;
        }
        return null;
    }
}
