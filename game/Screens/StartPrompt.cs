using Engine.UI;

/// <summary>The start screen's call to play, worded for the device the player used last.</summary>
public sealed class StartPrompt : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal AimInput _aimInput = null!;
    [Authored] internal string _pointerText = "CLICK TO START";
    [Authored] internal string _keyboardText = "PRESS ENTER";
    [Authored] internal string _gamepadText = "PRESS A";

    protected override void OnUpdate()
    {
        string text = _aimInput.LastDevice switch
        {
            InputDevice.Keyboard => _keyboardText,
            InputDevice.Gamepad => _gamepadText,
            _ => _pointerText,
        };
        if (!ReferenceEquals(_label.Text, text)) _label.Text = text;
    }
}
