/*
 * Draws the editor's side panel, its confirmation dialogs and the small tag shown while a level is
 * played. DrawPanel runs RefreshTexts first, because the list, headings and prompts are drawn from
 * strings and arrays cached there. Buttons act on the model at once, and the cached texts follow
 * at the next refresh. Delete and leave requests just raise a flag, which DrawDialogs turns into
 * an open popup later inside the panel's window.
 */
using System.Numerics;
using ImGuiNET;

namespace Convoy.App.Editor;

internal sealed partial class LevelEditor
{
    /// <summary>
    /// The selection and level count last scrolled to. No row has index -1, so the first draw
    /// scrolls to the selected level.
    /// </summary>
    private (int Selected, int Count) _listShowsSelection = (-1, 0);
    // The panel's texts, made again only when the levels, the selection or what is saved change.
    private (int Version, int Selected, int Saves) _textsFor = (-1, -1, -1);
    /// <summary>
    /// Indexed like _model.Levels and rebuilt together with _levelDirty, so one loop index serves
    /// both.
    /// </summary>
    private string[] _levelLabels = [];
    private bool[] _levelDirty = [];
    private bool _unsaved;
    private string _listHeading = "", _levelHeading = "", _deletePrompt = "", _playingTag = "";

    private void RefreshTexts()
    {
        // Saves is part of the stamp because a save can clear the unsaved marks without an edit or
        // a change of selection.
        var stamp = (_model.Version, _model.Selected, _model.Saves);
        if (stamp == _textsFor) return;
        _textsFor = stamp;
        int count = _model.Levels.Count;
        _levelLabels = new string[count];
        _levelDirty = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var level = _model.Levels[i];
            _levelDirty[i] = _model.IsDirty(i);
            // The selected, unsaved seventh level "Levels/Level07" with 12 vehicles gives ">  7
            // Level07  (12)  *##6". ImGui hides what follows "##" but uses it for the item's ID,
            // so rows with equal visible text stay distinct.
            _levelLabels[i] = $"{(i == _model.Selected ? ">" : " ")} {i + 1,2}  {Path.GetFileName(level.AssetPath)}  ({level.Placements.Count}){(_levelDirty[i] ? "  *" : "")}##{i}";
        }
        _unsaved = _model.HasUnsavedChanges;
        _listHeading = _unsaved ? "Levels (unsaved changes)" : "Levels";
        _levelHeading = $"Level {_model.Selected + 1}: {_model.Current.AssetPath}, {_model.Current.Placements.Count} vehicles";
        _deletePrompt = $"Delete level {_model.Selected + 1} ({_model.Current.AssetPath})?";
        _playingTag = $"EDITOR: playing level {_model.Selected + 1}. Esc returns.";
    }

    private void DrawPanel(int height)
    {
        ImGui.SetNextWindowPos(Vector2.Zero, ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(PanelWidth, height), ImGuiCond.Always);
        ImGui.Begin("Level editor", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse);
        RefreshTexts();
        DrawLevelList();
        ImGui.Separator();
        DrawTools();
        ImGui.Separator();
        DrawPrediction();
        ImGui.Separator();
        if (_status.Length > 0)
        {
            if (_statusIsProblem) ImGui.TextColored(ProblemColor, _status);
            else ImGui.TextWrapped(_status);
        }
        // TextWrapped has no dimmed variant and TextDisabled does not wrap, so the disabled colour
        // is pushed around wrapped text.
        ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetStyle().Colors[(int)ImGuiCol.TextDisabled]);
        ImGui.TextWrapped("Mouse: click a cell to place, drag a vehicle to move it, right-click to remove.");
        ImGui.TextWrapped("Keys: arrows move the cursor, 1 jeep, 2 humvee, Delete removes, Shift+arrows move the vehicle, PageUp/PageDown change level.");
        ImGui.TextWrapped("Ctrl+Z undo, Ctrl+Y redo, Ctrl+S save, P play, Esc leaves.");
        ImGui.PopStyleColor();
        DrawDialogs();
        ImGui.End();
    }

    private void DrawLevelList()
    {
        ImGui.TextUnformatted(_listHeading);
        ImGui.BeginChild("levels", new Vector2(0, 220), true);
        for (int i = 0; i < _levelLabels.Length; i++)
        {
            bool selected = i == _model.Selected;
            // Push and pop test the cached flag, not the model. Selecting a row in between cannot
            // change it, so the style stack stays balanced.
            if (_levelDirty[i]) ImGui.PushStyleColor(ImGuiCol.Text, DirtyColor);
            if (ImGui.Selectable(_levelLabels[i], selected)) _model.Select(i);
            if (_levelDirty[i]) ImGui.PopStyleColor();
            // The selection is kept in sight when it moves (keys, a new level, a reorder).
            if (selected && _listShowsSelection != (_model.Selected, _model.Levels.Count))
            {
                ImGui.SetScrollHereY();
                _listShowsSelection = (_model.Selected, _model.Levels.Count);
            }
        }
        ImGui.EndChild();
        if (ImGui.Button("New after")) _model.AddLevelAfterSelected();
        ImGui.SameLine();
        if (ImGui.Button("Duplicate")) _model.DuplicateSelected();
        ImGui.SameLine();
        // The last remaining level cannot be deleted from here: with a count of 1 the click does
        // nothing.
        if (ImGui.Button("Delete...") && _model.Levels.Count > 1) _askDelete = true;
        ImGui.SameLine();
        if (ImGui.ArrowButton("up", ImGuiDir.Up)) _model.MoveSelected(-1);
        ImGui.SameLine();
        if (ImGui.ArrowButton("down", ImGuiDir.Down)) _model.MoveSelected(1);
    }

    private void DrawTools()
    {
        ImGui.TextUnformatted(_levelHeading);
        if (ImGui.RadioButton("Jeep (1)", _brush == LevelDef.ElementType.Enemy_Jeep)) _brush = LevelDef.ElementType.Enemy_Jeep;
        ImGui.SameLine();
        if (ImGui.RadioButton("Humvee (2)", _brush == LevelDef.ElementType.Enemy_Humvee)) _brush = LevelDef.ElementType.Enemy_Humvee;
        ImGui.BeginDisabled(!_model.CanUndo);
        if (ImGui.Button("Undo")) _model.Undo();
        ImGui.EndDisabled();
        ImGui.SameLine();
        ImGui.BeginDisabled(!_model.CanRedo);
        if (ImGui.Button("Redo")) _model.Redo();
        ImGui.EndDisabled();
        ImGui.SameLine();
        // _unsaved is the value from this frame's RefreshTexts, while CanUndo and CanRedo above
        // are read live. Each condition is evaluated before its button, so a click that changes
        // the state does not upset the Begin/End pairing.
        ImGui.BeginDisabled(!_unsaved);
        if (ImGui.Button("Save")) Save();
        ImGui.EndDisabled();
        ImGui.SameLine();
        if (ImGui.Button("PLAY (P)")) Play();
        ImGui.SameLine();
        if (ImGui.Button("Leave")) RequestLeave();
    }

    /// <summary>
    /// Asks the model directly, since Escape can bring us here from HandleKeys without a fresh
    /// _unsaved. With nothing to save it leaves at once; otherwise DrawDialogs asks first.
    /// </summary>
    private void RequestLeave()
    {
        if (_model.HasUnsavedChanges) _askLeave = true;
        else Leave(save: false);
    }

    /// <summary>
    /// ImGui derives a popup's ID from the current window and ID stack, so OpenPopup and
    /// BeginPopupModal must run at the same level. That is why the requests arrive as flags. Each
    /// flag is lowered once used, or the popup would be opened again on the next frame.
    /// </summary>
    private void DrawDialogs()
    {
        if (_askDelete)
        {
            ImGui.OpenPopup("Delete level?");
            _askDelete = false;
        }
        if (_askLeave)
        {
            ImGui.OpenPopup("Unsaved changes");
            _askLeave = false;
        }
        bool open = true;
        if (ImGui.BeginPopupModal("Delete level?", ref open, ImGuiWindowFlags.AlwaysAutoResize))
        {
            ImGui.TextUnformatted(_deletePrompt);
            ImGui.Text("Its file is removed when the levels are saved. Undo brings it back.");
            if (ImGui.Button("Delete")) { _model.DeleteSelected(); ImGui.CloseCurrentPopup(); }
            ImGui.SameLine();
            if (ImGui.Button("Keep") || ImGui.IsKeyPressed(ImGuiKey.Escape)) ImGui.CloseCurrentPopup();
            ImGui.EndPopup();
        }
        // The first dialog's close cross sets open to false. Without this reset that false would
        // close the second dialog too.
        open = true;
        if (ImGui.BeginPopupModal("Unsaved changes", ref open, ImGuiWindowFlags.AlwaysAutoResize))
        {
            ImGui.Text("Some levels have changes that are not saved.");
            if (ImGui.Button("Save and leave")) { ImGui.CloseCurrentPopup(); Leave(save: true); }
            ImGui.SameLine();
            if (ImGui.Button("Discard and leave")) { ImGui.CloseCurrentPopup(); Leave(save: false); }
            ImGui.SameLine();
            if (ImGui.Button("Stay") || ImGui.IsKeyPressed(ImGuiKey.Escape)) ImGui.CloseCurrentPopup();
            ImGui.EndPopup();
        }
    }

    // ImGui's text calls take a format: a '%' in our own text must be doubled to show as itself.
    private static string Literal(string text) => text.Replace("%", "%%", StringComparison.Ordinal);

    /// <summary>
    /// Refreshes the texts itself, so the tag does not depend on the panel having been drawn.
    /// NoInputs lets clicks pass through to the game beneath.
    /// </summary>
    private void DrawPlayingTag()
    {
        var flags = ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoInputs | ImGuiWindowFlags.NoSavedSettings;
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.6f);
        ImGui.Begin("playing", flags);
        RefreshTexts();
        ImGui.TextUnformatted(_playingTag);
        ImGui.End();
    }
}
