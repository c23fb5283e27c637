/*
 * Drives the level editor's model without a window, on a grid of 3 columns by 6 rows. Edits go to
 * the selected level and report whether they changed anything; only a real change becomes an undo
 * step. Changes to the level list share the same undo history, and the model compares itself with
 * the last save to tell what is dirty or removed.
 */
using Convoy.App.Editor;
using static LevelDef.ElementType;

namespace Convoy.App.Tests.Editor;

public class LevelEditorModelTests
{
    private static LevelDraft Draft(string path, params Placement[] placements) => new(path, placements, sourceText: null);

    private static Placement Jeep(int x, int y) => new(Enemy_Jeep, new Int2(x, y));

    private static Placement Humvee(int x, int y) => new(Enemy_Humvee, new Int2(x, y));

    private static LevelEditorModel Model(params LevelDraft[] levels) => new(levels, columns: 3, rows: 6);

    [Fact]
    public void Place_move_remove_then_undo_and_redo_walk_back_and_forth_through_each_step()
    {
        var model = Model(Draft("Levels/Level01", Jeep(0, 1)));
        var steps = new List<Placement[]> { model.Current.Placements.ToArray() };
        // Records the formation after each change, so that steps[0] is the start and steps[n] the
        // state after n changes. The comparison is ordered: a moved or replaced vehicle must keep
        // its place in the list.
        void Expect(bool changed, params Placement[] now)
        {
            Assert.True(changed);
            Assert.Equal(now, model.Current.Placements);
            steps.Add(now);
        }

        Expect(model.Place(new Int2(2, 1), Enemy_Humvee), Jeep(0, 1), Humvee(2, 1));
        Expect(model.Move(new Int2(0, 1), new Int2(1, 3)), Jeep(1, 3), Humvee(2, 1));
        // Onto an occupied cell the two swap.
        Expect(model.Move(new Int2(1, 3), new Int2(2, 1)), Jeep(2, 1), Humvee(1, 3));
        // Placing another kind on an occupied cell replaces the vehicle there instead of adding a
        // second one.
        Expect(model.Place(new Int2(1, 3), Enemy_Jeep), Jeep(2, 1), Jeep(1, 3));
        Expect(model.Remove(new Int2(2, 1)), Jeep(1, 3));

        // The last recorded entry is the current state, so undoing starts from the one before it:
        // six entries give five undos, and the sixth call must be refused.
        for (int i = steps.Count - 2; i >= 0; i--)
        {
            Assert.True(model.Undo());
            Assert.Equal(steps[i], model.Current.Placements);
        }
        Assert.False(model.Undo());
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.True(model.Redo());
            Assert.Equal(steps[i], model.Current.Placements);
        }
        Assert.False(model.Redo());
    }

    /// <summary>
    /// Valid cells run from (0, 0) to (2, 5), so 3 and 6 are each one past the edge. The last case
    /// repeats the Jeep already standing on (0, 1).
    /// </summary>
    [Theory]
    [InlineData("place off the grid", 3, 0)]
    [InlineData("place off the grid", 0, 6)]
    [InlineData("place off the grid", -1, 2)]
    [InlineData("same kind on the same cell", 0, 1)]
    public void A_placement_that_changes_nothing_is_no_undo_step(string why, int x, int y)
    {
        var model = Model(Draft("Levels/Level01", Jeep(0, 1)));
        int version = model.Version;
        Assert.False(model.Place(new Int2(x, y), Enemy_Jeep), why);
        Assert.False(model.CanUndo, why);
        Assert.Equal(version, model.Version);
    }

    [Fact]
    public void Moves_and_removals_that_cannot_happen_are_refused()
    {
        var model = Model(Draft("Levels/Level01", Jeep(0, 1)));
        Assert.False(model.Move(new Int2(1, 1), new Int2(2, 2)));   // nothing there
        Assert.False(model.Move(new Int2(0, 1), new Int2(0, 6)));   // off the grid
        Assert.False(model.Move(new Int2(0, 1), new Int2(0, 1)));   // onto itself
        Assert.False(model.Remove(new Int2(2, 2)));
        Assert.False(model.CanUndo);
    }

    [Fact]
    public void Undo_keeps_at_least_fifty_steps_and_a_new_change_forgets_what_could_be_redone()
    {
        var model = Model(Draft("Levels/Level01"));
        // Each pass of 18 fills the whole grid and the next pass uses the other kind, so all 60
        // placements change something: step 18 returns to (0, 0) with a Humvee where step 0 put a
        // Jeep.
        for (int i = 0; i < 60; i++) Assert.True(model.Place(new Int2(i % 3, i / 3 % 6), i / 18 % 2 == 0 ? Enemy_Jeep : Enemy_Humvee));
        int undone = 0;
        while (model.Undo()) undone++;
        Assert.Equal(60, undone);
        Assert.Empty(model.Current.Placements);

        model.Redo();
        model.Redo();
        // Two steps are back and 58 could still be redone; this placement on an empty cell must
        // discard them.
        model.Place(new Int2(2, 5), Enemy_Humvee);
        Assert.False(model.CanRedo);
    }

    [Fact]
    public void New_levels_take_the_first_free_name_after_the_selection_and_list_changes_undo_too()
    {
        var onDisk = new HashSet<string> { "Levels/Level03" };
        // Level02 is taken in the list and Level03 only on disk, so the first free name after
        // Level01 is Level04.
        var model = new LevelEditorModel([Draft("Levels/Level01", Jeep(0, 1)), Draft("Levels/Level02")], 3, 6, selected: 0, onDisk.Contains);

        model.AddLevelAfterSelected();
        Assert.Equal(["Levels/Level01", "Levels/Level04", "Levels/Level02"], model.Levels.Select(l => l.AssetPath));
        Assert.Equal(1, model.Selected);
        Assert.True(model.ListChanged);
        Assert.True(model.IsDirty(1));
        Assert.False(model.IsDirty(0));

        model.Select(0);
        // The copy lands at index 1, right after its source, and becomes the selection. Moving it
        // by 2 puts it at index 3, the end, where a further move is refused.
        model.DuplicateSelected();
        Assert.Equal("Levels/Level05", model.Current.AssetPath);
        Assert.Equal(model.Levels[0].Placements, model.Current.Placements);

        Assert.True(model.MoveSelected(2));
        Assert.Equal(["Levels/Level01", "Levels/Level04", "Levels/Level02", "Levels/Level05"], model.Levels.Select(l => l.AssetPath));
        Assert.False(model.MoveSelected(1));

        // Three undos take back the move, the duplicate and the added level; selecting a level in
        // between was not a step.
        model.Undo();
        model.Undo();
        model.Undo();
        Assert.Equal(["Levels/Level01", "Levels/Level02"], model.Levels.Select(l => l.AssetPath));
        Assert.False(model.ListChanged);
        Assert.False(model.HasUnsavedChanges);
    }

    [Fact]
    public void Deleting_keeps_one_level_and_names_the_saved_ones_that_went()
    {
        var model = Model(Draft("Levels/Level01"), Draft("Levels/Level02"));
        model.Select(1);
        Assert.True(model.DeleteSelected());
        Assert.Equal(0, model.Selected);
        Assert.Equal(["Levels/Level02"], model.RemovedSinceSave());
        Assert.False(model.DeleteSelected());

        model.MarkSaved();
        Assert.False(model.HasUnsavedChanges);
        Assert.Empty(model.RemovedSinceSave());
    }
}
