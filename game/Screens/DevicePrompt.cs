using Engine.UI;

/// <summary>A label worded for the device the player used last (the start screen's call to play, the aiming hint).</summary>
public sealed class DevicePrompt : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal string _pointerText = "CLICK TO START";
    [Authored] internal string _keyboardText = "PRESS ENTER";
    [Authored] internal string _gamepadText = "PRESS A";

    // Worded already in the frame the label appears, not one frame later.
    protected override void OnActivate() => Show();

    protected override void OnUpdate() => Show();

    private void Show()
    {
        string text = EngineRuntime.Current.Input.LastDevice switch
        {
            InputDevice.Keyboard => _keyboardText,
            InputDevice.Gamepad => _gamepadText,
            _ => _pointerText,
        };
        if (!ReferenceEquals(_label.Text, text)) _label.Text = text;
    }
}
