using Engine;

namespace Convoy.App.Editor;

/// <summary>
/// A level as the editor holds it: the asset path it is saved under ("Levels/Level07") and its vehicles in build
/// order. <see cref="SourceText"/> is the file's text when it was read (or what a new level starts from), so a save
/// rewrites only the formation and keeps the rest of the file as the designer wrote it.
/// </summary>
internal sealed class LevelDraft
{
    public LevelDraft(string assetPath, IEnumerable<Placement> placements, string? sourceText)
    {
        AssetPath = assetPath;
        Placements = [.. placements];
        SourceText = sourceText;
    }

    public string AssetPath { get; }

    public List<Placement> Placements { get; }

    /// <summary>The file's text as last read or saved; none for a level that has no file yet.</summary>
    public string? SourceText { get; set; }

    /// <summary>The file under the assets folder, '/' separated.</summary>
    public string RelativeFile => "data/" + AssetPath + ".json";

    public int IndexAt(Int2 cell) => Placements.FindIndex(p => p.Cell == cell);

    public LevelDraft Copy() => new(AssetPath, Placements, SourceText);

    public bool SameFormation(LevelDraft other) => Placements.SequenceEqual(other.Placements);

    /// <summary>The formation as the game reads it.</summary>
    public LevelDef ToLevelDef() => new()
    {
        elements = [.. Placements.Select(p => new LevelDef.Element { type = p.Type, position = p.Cell })],
    };
}
