using Engine;

namespace Convoy.App.Editor;

/// <summary>
/// What the level editor edits, without any drawing: the levels in play order, the one selected, and its formation
/// on the grid. Every change is one undo step (at most <see cref="UndoDepth"/> are kept); <see cref="Version"/> moves
/// on with each change, undo and redo, so a view or a prediction knows when to catch up. What differs from the last
/// save is <see cref="IsDirty(int)"/> per level and <see cref="ListChanged"/> for the order.
/// </summary>
internal sealed class LevelEditorModel
{
    public const int UndoDepth = 100;

    private readonly List<Snapshot> _undo = new();
    private readonly List<Snapshot> _redo = new();
    private readonly Func<string, bool> _nameInUse;
    private Snapshot _saved;

    /// <param name="nameInUse">Whether an asset path is taken outside the list (a file on disk), so a new level never overwrites it.</param>
    public LevelEditorModel(IEnumerable<LevelDraft> levels, int columns, int rows, int selected = 0, Func<string, bool>? nameInUse = null)
    {
        _nameInUse = nameInUse ?? (static _ => false);
        Levels = [.. levels];
        if (Levels.Count == 0) throw new ArgumentException("The editor needs at least one level.", nameof(levels));
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        Columns = columns;
        Rows = rows;
        Selected = Math.Clamp(selected, 0, Levels.Count - 1);
        _saved = Take();
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The levels in play order.</summary>
    public List<LevelDraft> Levels { get; private set; }

    public int Selected { get; private set; }

    public LevelDraft Current => Levels[Selected];

    /// <summary>Moves on with every change, undo and redo (not with a selection).</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Levels were added, removed or reordered since the last save.</summary>
    public bool ListChanged => !Levels.Select(l => l.AssetPath).SequenceEqual(_saved.Levels.Select(l => l.AssetPath));

    /// <summary>Anything at all would be written by a save.</summary>
    public bool HasUnsavedChanges => ListChanged || Levels.Where((_, i) => IsDirty(i)).Any();

    /// <summary>The level at <paramref name="index"/> differs from its saved file, or has none yet.</summary>
    public bool IsDirty(int index)
    {
        var level = Levels[index];
        var saved = _saved.Levels.Find(l => l.AssetPath == level.AssetPath);
        return saved is null || !saved.SameFormation(level);
    }

    /// <summary>The asset paths of levels that were saved once and are no longer in the list.</summary>
    public IEnumerable<string> RemovedSinceSave() =>
        _saved.Levels.Select(l => l.AssetPath).Except(Levels.Select(l => l.AssetPath), StringComparer.Ordinal);

    public bool Contains(Int2 cell) => cell.x >= 0 && cell.x < Columns && cell.y >= 0 && cell.y < Rows;

    public void Select(int index) => Selected = Math.Clamp(index, 0, Levels.Count - 1);

    /// <summary>Puts a vehicle of <paramref name="type"/> on <paramref name="cell"/>, replacing one of another kind there; false when nothing changes.</summary>
    public bool Place(Int2 cell, LevelDef.ElementType type)
    {
        if (!Contains(cell) || type == LevelDef.ElementType.Ignored) return false;
        int at = Current.IndexAt(cell);
        if (at >= 0 && Current.Placements[at].Type == type) return false;
        Change(level =>
        {
            if (at >= 0) level.Placements[at] = new Placement(type, cell);
            else level.Placements.Add(new Placement(type, cell));
        });
        return true;
    }

    public bool Remove(Int2 cell)
    {
        int at = Current.IndexAt(cell);
        if (at < 0) return false;
        Change(level => level.Placements.RemoveAt(at));
        return true;
    }

    /// <summary>Moves the vehicle on <paramref name="from"/> to the empty cell <paramref name="to"/>, or swaps it with the one there.</summary>
    public bool Move(Int2 from, Int2 to)
    {
        int source = Current.IndexAt(from);
        if (source < 0 || from == to || !Contains(to)) return false;
        int target = Current.IndexAt(to);
        Change(level =>
        {
            level.Placements[source] = level.Placements[source] with { Cell = to };
            if (target >= 0) level.Placements[target] = level.Placements[target] with { Cell = from };
        });
        return true;
    }

    /// <summary>A new empty level right after the selected one, under the first free "LevelNN" name; it becomes the selection.</summary>
    public void AddLevelAfterSelected(string folder = "Levels") => Insert(new LevelDraft(FreeName(folder), [], sourceText: null));

    /// <summary>A copy of the selected level (its file's other keys too) right after it; the copy becomes the selection.</summary>
    public void DuplicateSelected()
    {
        string folder = FolderOf(Current.AssetPath);
        Insert(new LevelDraft(FreeName(folder), Current.Placements, Current.SourceText));
    }

    /// <summary>Takes the selected level out of the list (its file goes at the next save); the last level cannot go.</summary>
    public bool DeleteSelected()
    {
        if (Levels.Count <= 1) return false;
        Record();
        Levels.RemoveAt(Selected);
        Selected = Math.Min(Selected, Levels.Count - 1);
        Version++;
        return true;
    }

    /// <summary>Moves the selected level <paramref name="by"/> places in the play order; false at either end.</summary>
    public bool MoveSelected(int by)
    {
        int to = Selected + by;
        if (by == 0 || to < 0 || to >= Levels.Count) return false;
        Record();
        var level = Levels[Selected];
        Levels.RemoveAt(Selected);
        Levels.Insert(to, level);
        Selected = to;
        Version++;
        return true;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>Moves on with every save, which changes what is unsaved without changing the levels.</summary>
    public int Saves { get; private set; }

    /// <summary>The current levels are what the files now hold: nothing is unsaved.</summary>
    public void MarkSaved()
    {
        _saved = Take();
        Saves++;
    }

    private void Insert(LevelDraft level)
    {
        Record();
        Levels.Insert(Selected + 1, level);
        Selected++;
        Version++;
    }

    private void Change(Action<LevelDraft> edit)
    {
        Record();
        var copy = Current.Copy();
        edit(copy);
        Levels[Selected] = copy;
        Version++;
    }

    private void Record()
    {
        _undo.Add(Take());
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
    }

    private bool Step(List<Snapshot> from, List<Snapshot> to)
    {
        if (from.Count == 0) return false;
        to.Add(Take());
        var snapshot = from[^1];
        from.RemoveAt(from.Count - 1);
        Levels = [.. snapshot.Levels.Select(l => l.Copy())];
        Selected = snapshot.Selected;
        Version++;
        return true;
    }

    private Snapshot Take() => new([.. Levels.Select(l => l.Copy())], Selected);

    // Names already taken by a level in the list or by one saved before (whose file may still be on disk).
    private string FreeName(string folder)
    {
        var taken = new HashSet<string>(Levels.Select(l => l.AssetPath).Concat(_saved.Levels.Select(l => l.AssetPath)), StringComparer.OrdinalIgnoreCase);
        for (int n = 1; ; n++)
        {
            string name = $"{folder}/Level{n:00}";
            if (!taken.Contains(name) && !_nameInUse(name)) return name;
        }
    }

    private static string FolderOf(string assetPath)
    {
        int slash = assetPath.LastIndexOf('/');
        return slash < 0 ? "Levels" : assetPath[..slash];
    }

    private sealed record Snapshot(List<LevelDraft> Levels, int Selected);
}
