using Engine;
using Engine.Data;

namespace Convoy.App.Editor;

/// <summary>Reads the game's level list and each level's file into drafts for the editor. Main thread (it uses the engine's loader).</summary>
internal static class LevelLibrary
{
    /// <summary>The level list's file, assets-relative.</summary>
    public const string ListFile = "data/" + LevelDefList.GameList + ".json";

    /// <summary>The levels in play order; throws <see cref="AuthoredDataException"/> when the list or a level does not load.</summary>
    public static List<LevelDraft> Read(AssetLocator assets)
    {
        var list = AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList);
        var drafts = new List<LevelDraft>(list.levels.Length);
        foreach (var level in list.levels)
        {
            // "data/Levels/Level01" → "Levels/Level01"
            string assetPath = level.AssetPath!["data/".Length..];
            string text = File.ReadAllText(assets.PathOf("data/" + assetPath + ".json"));
            drafts.Add(new LevelDraft(assetPath, level.elements.Select(e => new Placement(e.type, e.position)), text));
        }
        return drafts;
    }

    /// <summary>The levels as the game plays them, each read from its draft's text (see <see cref="LevelDraft.Load"/>).</summary>
    public static LevelDef[] Load(IReadOnlyList<LevelDraft> drafts)
    {
        var levels = new LevelDef[drafts.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = drafts[i].Load(i + 1);
        return levels;
    }
}
