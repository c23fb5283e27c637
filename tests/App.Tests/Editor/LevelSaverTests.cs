/*
 * Follows edits from the model through the saver to files on disk and back through the game's
 * loader. Each test gets its own copy of the level files and schema, with an engine pointed at it,
 * so the real assets are only read. A save either writes the changed levels and the list, or
 * refuses and leaves the files as they were.
 */
using Convoy.App.Editor;
using Engine.Data;
using Engine.Data.Schema;
using static LevelDef.ElementType;

namespace Convoy.App.Tests.Editor;

/// <summary>Saves into a copy of the game's levels and schema, checked by the game's own loader.</summary>
public sealed class LevelSaverTests : IDisposable
{
    private static readonly string RealAssets = AssetLocator.FindDefault();
    private readonly AssetsFolder _assets;
    private readonly TestEngine _engine;

    public LevelSaverTests()
    {
        // Paths are kept relative to the assets root with forward slashes, so the copy has the
        // same layout on Windows too.
        var files = Directory.EnumerateFiles(Path.Combine(RealAssets, "data/Levels"), "*.json")
            .Append(Path.Combine(RealAssets, "schema/authored.schema.json"))
            .Select(f => (Path.GetRelativePath(RealAssets, f).Replace('\\', '/'), File.ReadAllText(f)));
        _assets = new AssetsFolder([.. files]);
        _engine = new TestEngine(assetsPath: _assets.Path, options: new EngineOptions { AuthoredAssemblies = [typeof(LevelDef).Assembly] });
    }

    public void Dispose()
    {
        // The engine goes first because it was opened on the folder that is deleted next.
        _engine.Dispose();
        _assets.Dispose();
    }

    private string FileText(string relative) => File.ReadAllText(Path.Combine(_assets.Path, relative));

    /// <summary>
    /// A name counts as taken if its file exists in the copy, even when the level list does not
    /// mention it.
    /// </summary>
    private LevelEditorModel Model() =>
        new(LevelLibrary.Read(_engine.Runtime.Assets), 3, 6, nameInUse: n => File.Exists(Path.Combine(_assets.Path, "data", n + ".json")));

    private LevelSaver Saver() =>
        new(_assets.Path, new SchemaValidator(FileText("schema/authored.schema.json")), LevelLibrary.ListFile);

    // What the game reads from the files now, through a store that has cached nothing.
    private LevelDefList ReadBack() => (LevelDefList)AssetDatabase.CheckAssetText(LevelLibrary.ListFile, FileText(LevelLibrary.ListFile));

    [Fact]
    public void A_saved_level_loads_and_keeps_its_file_as_written_around_the_formation()
    {
        var model = Model();
        string before = FileText("data/Levels/Level01.json");
        model.Place(new Int2(1, 0), Enemy_Humvee);

        var result = Saver().Save(model);

        Assert.True(result.Ok, result.Message);
        Assert.False(model.HasUnsavedChanges);
        string after = FileText("data/Levels/Level01.json");
        // The expected text is the old file with two edits: the count in the heading, and a comma
        // after the former last vehicle followed by the new line. Anything else that changed would
        // fail the comparison.
        Assert.Equal(before.Replace("2 vehicles", "3 vehicles").Replace("[2, 1] }\n", "[2, 1] },\n    { \"type\": \"Enemy_Humvee\", \"position\": [1, 0] }\n"), after);
        var level = ReadBack().levels[0];
        Assert.Equal([(Enemy_Jeep, new Int2(0, 1)), (Enemy_Jeep, new Int2(2, 1)), (Enemy_Humvee, new Int2(1, 0))], level.elements.Select(e => (e.type, e.position)));
        Assert.Empty(new SchemaValidator(FileText("schema/authored.schema.json")).Failures(after));
        // Only the changed level was written.
        Assert.Equal(File.ReadAllText(Path.Combine(RealAssets, "data/Levels/Level02.json")), FileText("data/Levels/Level02.json"));
    }

    [Theory]
    [InlineData("a key the level does not have", "\"asset\": \"LevelDef\",", "\"asset\": \"LevelDef\",\n  \"hitPoints\": 5,", "hitPoints")]
    [InlineData("another kind of asset", "\"asset\": \"LevelDef\"", "\"asset\": \"LevelDefList\"", "/elements")]
    public void A_level_that_would_not_load_is_refused_and_no_file_changes(string why, string find, string replace, string named)
    {
        var model = Model();
        model.Place(new Int2(1, 0), Enemy_Humvee);
        // Only the text held in memory is spoiled; the file on disk stays good. The save must
        // therefore check the text it is about to write, not the file it replaces.
        model.Current.SourceText = model.Current.SourceText!.Replace(find, replace);
        // Level02 and a new level also have pending changes, valid in themselves, to show that one
        // bad level holds back the whole save.
        model.Select(1);
        model.Place(new Int2(1, 5), Enemy_Jeep);
        model.AddLevelAfterSelected();
        // Reads the files afresh on each call, so the same function gives the state before and
        // after the save.
        string[] Files() => [FileText("data/Levels/Level01.json"), FileText("data/Levels/Level02.json"), FileText(LevelLibrary.ListFile)];
        string[] before = Files();

        var result = Saver().Save(model);

        Assert.False(result.Ok, why);
        Assert.Contains("Level01.json", result.Message);
        Assert.Contains(named, result.Message);
        Assert.Equal(before, Files());
        Assert.False(File.Exists(Path.Combine(_assets.Path, "data/Levels/Level21.json")));
        Assert.True(model.HasUnsavedChanges);
    }

    [Fact]
    public void Added_reordered_and_deleted_levels_reach_the_list_and_the_files()
    {
        var model = Model();
        // Index 19 is the last of twenty levels, so the new one is appended and selected, and the
        // five vehicles below go into it.
        model.Select(19);
        model.AddLevelAfterSelected();
        foreach (var cell in new[] { new Int2(0, 0), new Int2(1, 0), new Int2(2, 0), new Int2(0, 2), new Int2(2, 2) }) model.Place(cell, Enemy_Jeep);
        model.Select(0);
        model.MoveSelected(1);
        // After the first two levels have swapped, index 4 is still Level05.
        model.Select(4);
        model.DeleteSelected();

        var result = Saver().Save(model);

        Assert.True(result.Ok, result.Message);
        var list = ReadBack();
        Assert.Equal(20, list.levels.Length);
        Assert.Equal(["data/Levels/Level02", "data/Levels/Level01", "data/Levels/Level03", "data/Levels/Level04", "data/Levels/Level06"],
            list.levels.Take(5).Select(l => l.AssetPath));
        Assert.Equal("data/Levels/Level21", list.levels[^1].AssetPath);
        Assert.Equal(5, list.levels[^1].elements.Length);
        // The heading's number is the place in the play order, not the number in the file name:
        // Level21 is the twentieth level once Level05 is gone.
        Assert.StartsWith("// Level 20: 5 vehicles.\n", FileText("data/Levels/Level21.json"));
        Assert.False(File.Exists(Path.Combine(_assets.Path, "data/Levels/Level05.json")));
    }
}
