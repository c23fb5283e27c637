using Engine.UI;

/// <summary>
/// A label worded for the device the player used last (the start screen's call to play, the aiming hint), naming the
/// controls the player has bound (see <see cref="PromptText"/>: "PRESS {Fire:1}" reads "PRESS ENTER").
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal string _pointerText = "CLICK TO START";
    [Authored] internal string _keyboardText = "PRESS {Fire:1}";
    [Authored] internal string _gamepadText = "PRESS {Fire}";

    private InputDevice _shownDevice;
    private int _shownVersion = -1;

    // Worded already in the frame the label appears, not one frame later.
    protected override void OnActivate() => Show();

    protected override void OnUpdate() => Show();

    // Worded again only when the device or a binding changed, so a steady frame builds no text.
    private void Show()
    {
        var input = EngineRuntime.Current.Input;
        var device = input.LastDevice;
        if (device == _shownDevice && input.Actions.Version == _shownVersion) return;
        _shownDevice = device;
        _shownVersion = input.Actions.Version;
        string template = device switch
        {
            InputDevice.Keyboard => _keyboardText,
            InputDevice.Gamepad => _gamepadText,
            _ => _pointerText,
        };
        _label.Text = PromptText.Fill(template, device, input.Actions);
    }
}
