using Engine.UI;

/// <summary>
/// The controls screen, reached from the settings screen: a <see cref="ControlRow"/> per action with its keys and its
/// gamepad control. Choosing a cell waits for the next key (or gamepad control) and binds it; a control another action
/// already has moves here and that action takes this cell's old control, which the message line says; Escape cancels
/// the wait (the engine's capture takes that press, so it does not also leave the screen). RESET ALL restores
/// every binding; BACK (or Escape) returns to the settings screen and writes the bindings to disk.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>The settings screen this one returns to.</summary>
    [Authored] internal SceneObject _settings = null!;

    /// <summary>The settings screen's CONTROLS entry, focused again on the way back.</summary>
    [Authored] internal UISelectable? _settingsEntry;

    /// <summary>One line under the rows: what to press, or what the last change did.</summary>
    [Authored] internal UIText _message = null!;

    /// <summary>The panel, whose rows hang from its top and whose buttons stand on its bottom: it loses the height of the rows a build does not show.</summary>
    [Authored] internal UIRect? _panel;

    /// <summary>The rows' spacing in reference pixels.</summary>
    [Authored] internal float _rowStep;

    /// <summary>What a cell says while it waits.</summary>
    [Authored] internal string _waitingCell = "Press…";

    // The messages; {action}, {control}, {other} and {old} are filled in.
    [Authored] internal string _hintText = "Choose a control to change it.";
    [Authored] internal string _waitingKeyText = "Press a key for {action} — Esc cancels.";
    [Authored] internal string _waitingPadText = "Press a gamepad control for {action} — Esc or Back cancels.";
    [Authored] internal string _boundText = "{action}: {control}";
    [Authored] internal string _swappedText = "{control} moved from {other}, which now has {old}.";
    [Authored] internal string _movedText = "{control} moved from {other}.";
    [Authored] internal string _cancelledText = "Nothing changed.";
    [Authored] internal string _resetText = "Every control is back to its default.";

    private readonly List<ControlRow> _rows = new();
    private float _fullHeight = -1f;
    private ControlRow? _waitingRow;
    private int _waitingSlot = -1;

    private static InputActions Actions => EngineRuntime.Current.Input.Actions;

    /// <summary>Shows the screen in place of the settings screen.</summary>
    public void Open()
    {
        _settings.SetActive(false);
        SceneObject.SetActive(true);
        _message.Text = _hintText;
        FitPanel();
        ShowRows();
    }

    /// <summary>Back to the settings screen, its CONTROLS entry focused; the bindings are written to disk.</summary>
    public void Back()
    {
        Close();
        _settings.SetActive(true);
        if (_settingsEntry is not null) _settings.GetComponent<UIMenu>()?.Focus(_settingsEntry);
    }

    /// <summary>Hides the screen (the pause menu resumed the game), ending a wait and writing the bindings.</summary>
    public void Close()
    {
        StopWaiting();
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        Platform.Settings.Save();
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        Actions.ResetToDefaults();
        ShowRows();
        _message.Text = _resetText;
    }

    /// <summary>Waits for the new control of <paramref name="row"/>'s <paramref name="slot"/> (0 and 1 its keys, <see cref="InputActions.KeySlots"/> its gamepad control).</summary>
    internal void Choose(ControlRow row, int slot)
    {
        StopWaiting();
        _waitingRow = row;
        _waitingSlot = slot;
        bool pad = slot >= InputActions.KeySlots;
        Actions.BeginCapture(pad ? CaptureDevice.Gamepad : CaptureDevice.Keyboard);
        row.Show(slot, _waitingCell);
        _message.Text = (pad ? _waitingPadText : _waitingKeyText).Replace("{action}", row.Label, StringComparison.Ordinal);
    }

    protected override void OnUpdate()
    {
        if (_waitingRow is null) return;
        var result = Actions.TakeCapture(out var binding);
        if (result == CaptureResult.Waiting) return;
        var row = _waitingRow;
        int slot = _waitingSlot;
        _waitingRow = null;
        _waitingSlot = -1;
        if (result == CaptureResult.Cancelled)
        {
            row.Show(-1);
            _message.Text = _cancelledText;
            return;
        }
        var old = Actions.Binding(row.action, slot);
        var loser = Actions.Rebind(row.action, slot, binding);
        ShowRows();
        _message.Text = Describe(row, binding, old, loser);
    }

    private string Describe(ControlRow row, InputBinding binding, InputBinding old, InputAction? loser)
    {
        string text = loser is null ? _boundText : old.IsNone ? _movedText : _swappedText;
        return text.Replace("{action}", row.Label, StringComparison.Ordinal)
            .Replace("{control}", binding.DisplayName, StringComparison.Ordinal)
            .Replace("{other}", loser is { } other ? LabelOf(other) : "", StringComparison.Ordinal)
            .Replace("{old}", old.DisplayName, StringComparison.Ordinal);
    }

    private string LabelOf(InputAction action)
    {
        foreach (var row in Rows())
            if (row.action == action) return row.Label;
        return action.ToString().ToUpperInvariant();
    }

    private void ShowRows()
    {
        foreach (var row in Rows())
            if (row.IsActiveAndEnabled) row.Show(-1);
    }

    // A player's build shows no development rows, and the panel closes up over their room.
    private void FitPanel()
    {
        if (_panel is null) return;
        if (_fullHeight < 0f) _fullHeight = _panel.sizeDelta.Y;
        int hidden = 0;
        foreach (var row in Rows())
            if (row._developmentOnly && !Platform.IsDevelopment) hidden++;
        _panel.sizeDelta = new Vector2(_panel.sizeDelta.X, _fullHeight - hidden * _rowStep);
    }

    private List<ControlRow> Rows()
    {
        if (_rows.Count == 0) SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
        return _rows;
    }

    private void StopWaiting()
    {
        if (_waitingRow is null) return;
        Actions.CancelCapture();
        _waitingRow.Show(-1);
        _waitingRow = null;
        _waitingSlot = -1;
    }
}
