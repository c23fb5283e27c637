/*
 * Turns mouse and keyboard input into edits of the level model and draws the cell outlines over
 * the scene. The mouse handler and the drawing both look cells up through _view and _pose, so they
 * agree on the cell under the pointer and do nothing while there is no view. A press sets
 * _pressedCell, DrawGrid reads it to mark the drop target, and the release clears it. Mouse and
 * keys move the same _cursor and place with the same _brush. A move, undo or redo that returns
 * false becomes a status text through Report.
 */
using System.Numerics;
using Engine;
using ImGuiNET;

namespace Convoy.App.Editor;

internal sealed partial class LevelEditor
{
    /// <summary>
    /// ImGui packs these as 0xAABBGGRR by default, so 0xFF30D0FF is opaque with red 255, green 208
    /// and blue 48.
    /// </summary>
    private const uint CellColor = 0x90FFFFFF;
    private const uint CursorColor = 0xFF30D0FF;
    private const uint DropColor = 0xFF60FF60;

    // A press on a vehicle drags it; a press and release on one cell places the brush there (or picks the vehicle).
    private void HandleMouse(int width, int height)
    {
        if (_view is null) return;
        var at = _view.CellAt(_pose, ImGui.GetMousePos(), width, height);
        if (ImGui.IsMouseClicked(ImGuiMouseButton.Left) && at is { } pressed)
        {
            _pressedCell = pressed;
            _cursor = pressed;
        }
        if (ImGui.IsMouseReleased(ImGuiMouseButton.Left) && _pressedCell is { } from)
        {
            // Cleared before the target is checked, so a release outside the grid cancels the drag
            // and leaves no press behind.
            _pressedCell = null;
            if (at is not { } to) return;
            if (to != from) Report(_model.Move(from, to), "There is no vehicle to move there.");
            else if (_model.Current.IndexAt(to) < 0) _model.Place(to, _brush);
            _cursor = to;
        }
        if (ImGui.IsMouseClicked(ImGuiMouseButton.Right) && at is { } removed)
        {
            _model.Remove(removed);
            _cursor = removed;
        }
    }

    private void HandleKeys()
    {
        var io = ImGui.GetIO();
        if (io.KeyCtrl)
        {
            if (ImGui.IsKeyPressed(ImGuiKey.Z)) Report(io.KeyShift ? _model.Redo() : _model.Undo(), "Nothing to undo or redo.");
            if (ImGui.IsKeyPressed(ImGuiKey.Y)) Report(_model.Redo(), "Nothing to redo.");
            if (ImGui.IsKeyPressed(ImGuiKey.S, repeat: false)) Save();
            // Stops here so that a key held with Ctrl does not also act as a plain key below.
            return;
        }
        var step = ImGui.IsKeyPressed(ImGuiKey.LeftArrow) ? new Int2(-1, 0)
            : ImGui.IsKeyPressed(ImGuiKey.RightArrow) ? new Int2(1, 0)
            : ImGui.IsKeyPressed(ImGuiKey.UpArrow) ? new Int2(0, 1)
            : ImGui.IsKeyPressed(ImGuiKey.DownArrow) ? new Int2(0, -1)
            : Int2.Zero;
        if (step != Int2.Zero)
        {
            // With 5 columns and the cursor at x = 4, Right gives Clamp(5, 0, 4) = 4. next then
            // equals _cursor, so Shift+arrow at the edge neither moves a vehicle nor reports a
            // problem.
            var next = new Int2(Math.Clamp(_cursor.x + step.x, 0, _model.Columns - 1), Math.Clamp(_cursor.y + step.y, 0, _model.Rows - 1));
            if (io.KeyShift && next != _cursor) Report(_model.Move(_cursor, next), "There is no vehicle on the cursor to move.");
            _cursor = next;
        }
        if (ImGui.IsKeyPressed(ImGuiKey._1) || ImGui.IsKeyPressed(ImGuiKey.J)) { _brush = LevelDef.ElementType.Enemy_Jeep; _model.Place(_cursor, _brush); }
        if (ImGui.IsKeyPressed(ImGuiKey._2) || ImGui.IsKeyPressed(ImGuiKey.H)) { _brush = LevelDef.ElementType.Enemy_Humvee; _model.Place(_cursor, _brush); }
        if (ImGui.IsKeyPressed(ImGuiKey.Delete) || ImGui.IsKeyPressed(ImGuiKey.Backspace)) _model.Remove(_cursor);
        if (ImGui.IsKeyPressed(ImGuiKey.PageUp)) _model.Select(_model.Selected - 1);
        if (ImGui.IsKeyPressed(ImGuiKey.PageDown)) _model.Select(_model.Selected + 1);
        if (ImGui.IsKeyPressed(ImGuiKey.P, repeat: false)) Play();
        if (ImGui.IsKeyPressed(ImGuiKey.Escape, repeat: false)) RequestLeave();
    }

    private void Report(bool done, string otherwise)
    {
        if (!done) SetStatus(otherwise);
    }

    private void DrawGrid(int width, int height)
    {
        if (_view is null) return;
        var draw = ImGui.GetBackgroundDrawList();
        Span<Vector2> corners = stackalloc Vector2[4];
        // No cell counts as hovered while ImGui wants the mouse, so a pointer over the panel does
        // not light up the cell behind it.
        var hovered = ImGui.GetIO().WantCaptureMouse ? null : _view.CellAt(_pose, ImGui.GetMousePos(), width, height);
        for (int r = 0; r < _model.Rows; r++)
        {
            for (int c = 0; c < _model.Columns; c++)
            {
                var cell = new Int2(c, r);
                if (!_view.Outline(_pose, cell, width, height, corners)) continue;
                bool dropTarget = _pressedCell is { } from && from != cell && hovered == cell;
                uint color = dropTarget ? DropColor : cell == _cursor ? CursorColor : CellColor;
                float thickness = dropTarget || cell == _cursor ? 3f : 1f;
                draw.AddQuad(corners[0], corners[1], corners[2], corners[3], color, thickness);
                if (hovered == cell && !dropTarget) draw.AddQuadFilled(corners[0], corners[1], corners[2], corners[3], 0x30FFFFFF);
            }
        }
    }
}
