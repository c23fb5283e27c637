using Engine;
using Engine.Data;
using Engine.Data.Schema;

namespace Convoy.App.Editor;

/// <summary>
/// Writes the editor's levels to their authored files under the assets folder. Every changed level is checked
/// twice before anything is written, against the authored schema and by the engine's own loader, and a save
/// that would not load writes nothing; then the level files are replaced atomically, then the level list (checked
/// the same way once the files it names exist), and last the files of levels taken out of the list are removed.
/// Runs on the main thread (the loader's check uses the running engine).
/// </summary>
internal sealed class LevelSaver
{
    private readonly string _assetsRoot;
    private readonly SchemaValidator _schema;
    private readonly string _listFile;

    /// <param name="listFile">The level list's file, assets-relative ("data/Levels/LevelDefList.json").</param>
    public LevelSaver(string assetsRoot, SchemaValidator schema, string listFile)
    {
        _assetsRoot = assetsRoot;
        _schema = schema;
        _listFile = listFile;
    }

    /// <summary>Saves what changed; the result says what was written, or what stopped the save.</summary>
    public SaveResult Save(LevelEditorModel model)
    {
        var writes = new List<(LevelDraft Level, string Text)>();
        for (int i = 0; i < model.Levels.Count; i++)
        {
            if (!model.IsDirty(i)) continue;
            var level = model.Levels[i];
            string text;
            try
            {
                text = level.Text(i + 1);
            }
            catch (FormatException e)
            {
                return SaveResult.Refused($"{level.RelativeFile}: {e.Message}; nothing was saved");
            }
            if (Check(level.RelativeFile, text, typeof(LevelDef)) is { } problem) return SaveResult.Refused(problem + "; nothing was saved");
            writes.Add((level, text));
        }

        string? listText = null;
        if (model.ListChanged)
        {
            try
            {
                listText = LevelFileText.WithLevels(File.ReadAllText(PathOf(_listFile)), [.. model.Levels.Select(l => l.AssetPath)]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return SaveResult.Refused($"{_listFile}: {e.Message}; nothing was saved");
            }
            if (_schema.Failures(listText) is [var first, ..]) return SaveResult.Refused($"{_listFile}: {first}; nothing was saved");
        }

        try
        {
            foreach (var (level, text) in writes)
            {
                AtomicFile.WriteAllText(PathOf(level.RelativeFile), text);
                level.SourceText = text;
            }
            if (listText is not null)
            {
                if (Check(_listFile, listText, typeof(LevelDefList)) is { } problem)
                    return SaveResult.Refused($"{problem}; the levels were saved, the list was not");
                AtomicFile.WriteAllText(PathOf(_listFile), listText);
                foreach (string removed in model.RemovedSinceSave()) File.Delete(PathOf("data/" + removed + ".json"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveResult.Refused($"Saving failed: {e.Message}");
        }
        model.MarkSaved();
        int files = writes.Count + (listText is null ? 0 : 1);
        return SaveResult.Saved(files == 0 ? "Nothing to save." : $"Saved {files} file{(files == 1 ? "" : "s")}.");
    }

    // The schema's first complaint, else the loader's one-line message; none when the text loads as the expected kind.
    private string? Check(string relativeFile, string text, Type expected)
    {
        try
        {
            if (_schema.Failures(text) is [var first, ..]) return $"{relativeFile}: {first}";
            var asset = AssetDatabase.CheckAssetText(relativeFile, text);
            return expected.IsInstanceOfType(asset) ? null : $"{relativeFile}: the file is a {asset.GetType().Name}, not a {expected.Name}";
        }
        catch (AuthoredDataException e)
        {
            return e.Message;
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"{relativeFile}: {e.Message}";
        }
    }

    private string PathOf(string relativeFile) => Path.Combine(_assetsRoot, relativeFile);
}

/// <summary>What a save did: <see cref="Ok"/> when every change is on disk.</summary>
internal readonly record struct SaveResult(bool Ok, string Message)
{
    public static SaveResult Saved(string message) => new(true, message);

    public static SaveResult Refused(string message) => new(false, message);
}
