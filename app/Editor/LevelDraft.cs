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

    /// <summary>The file's text with this formation, for level number <paramref name="number"/> (from 1).</summary>
    public string Text(int number) => LevelFileText.WithFormation(SourceText ?? LevelFileText.NewLevel(number), Placements, number);

    /// <summary>
    /// The level as the game reads it, every authored field of the file included, read by the engine's loader on the
    /// main thread; throws <see cref="Engine.Data.AuthoredDataException"/> (or <see cref="FormatException"/> for text
    /// that is no JSON object) when it would not load.
    /// </summary>
    public LevelDef Load(int number) =>
        Engine.Data.AssetDatabase.CheckAssetText(RelativeFile, Text(number)) as LevelDef
        ?? throw new Engine.Data.AuthoredDataException($"{RelativeFile}: $.asset: the file is not a LevelDef");
}
