using Engine.UI;

/// <summary>
/// One row of the controls screen: the action's name and its bindings, a cell each for its two keys and its gamepad
/// control. Choosing a cell (its button calls <see cref="ChooseFirstKey"/>, <see cref="ChooseSecondKey"/> or
/// <see cref="ChooseGamepad"/>) waits for the new control (<see cref="ControlsScreen"/>).
/// </summary>
public sealed class ControlRow : Behaviour
{
    /// <summary>The action this row rebinds.</summary>
    public InputAction action;

    [Authored] internal ControlsScreen _screen = null!;

    /// <summary>The action's name as the player reads it (also used in the screen's messages).</summary>
    [Authored] internal UIText _label = null!;

    [Authored] internal UIText _firstKey = null!;
    [Authored] internal UIText _secondKey = null!;
    [Authored] internal UIText _gamepad = null!;

    /// <summary>Shown only in development builds (the debug panel's keys).</summary>
    [Authored] internal bool _developmentOnly;

    /// <summary>The action's name on screen.</summary>
    public string Label => _label.Text;

    protected override void OnCreate()
    {
        if (!InputActions.IsRebindable(action)) Log.Error($"Controls row '{Name}' names {action}, which is menu navigation and cannot be rebound.");
    }

    protected override void OnActivate()
    {
        if (_developmentOnly && !Platform.IsDevelopment)
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(-1);
    }

    public void ChooseFirstKey() => _screen.Choose(this, 0);

    public void ChooseSecondKey() => _screen.Choose(this, 1);

    public void ChooseGamepad() => _screen.Choose(this, InputActions.KeySlots);

    /// <summary>Words the cells from the current bindings; <paramref name="waitingSlot"/>'s cell (if any) asks for the new control.</summary>
    internal void Show(int waitingSlot, string waitingText = "")
    {
        var actions = EngineRuntime.Current.Input.Actions;
        Set(_firstKey, actions, 0, waitingSlot, waitingText);
        Set(_secondKey, actions, 1, waitingSlot, waitingText);
        Set(_gamepad, actions, InputActions.KeySlots, waitingSlot, waitingText);
    }

    private void Set(UIText cell, InputActions actions, int slot, int waitingSlot, string waitingText)
    {
        if (slot == waitingSlot)
        {
            cell.Text = waitingText;
            return;
        }
        var binding = actions.Binding(action, slot);
        cell.Text = binding.IsNone ? "—" : binding.DisplayName;
    }
}
