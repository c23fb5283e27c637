using Engine.UI;

/// <summary>
/// A label worded for the device the player used last (the start screen's call to play, the aiming hint), naming the
/// controls the player has bound (see <see cref="PromptText"/>: "PRESS {Fire:all}" reads "PRESS SPACE OR ENTER"). While a replay
/// plays, nothing the player does moves it on, so a label with a replay text says that instead.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal string _pointerText = "CLICK TO START";
    [Authored] internal string _keyboardText = "PRESS {Fire:all}";
    [Authored] internal string _gamepadText = "PRESS {Fire}";

    /// <summary>Shown while a replay plays, whatever the device; empty keeps the device's wording.</summary>
    [Authored] internal string _replayText = "";

    private InputDevice _shownDevice;
    private int _shownVersion = -1;
    private bool _shownReplay;

    // Worded already in the frame the label appears, not one frame later.
    protected override void OnActivate() => Show();

    protected override void OnUpdate() => Show();

    // Worded again only when the device, a binding or the replay changed, so a steady frame builds no text.
    private void Show()
    {
        var runtime = EngineRuntime.Current;
        var input = runtime.Input;
        var device = input.LastDevice;
        bool replay = runtime.Replays.IsPlaying && _replayText.Length > 0;
        if (device == _shownDevice && input.Actions.Version == _shownVersion && replay == _shownReplay) return;
        _shownDevice = device;
        _shownVersion = input.Actions.Version;
        _shownReplay = replay;
        if (replay)
        {
            _label.Text = _replayText;
            return;
        }
        string template = device switch
        {
            InputDevice.Keyboard => _keyboardText,
            InputDevice.Gamepad => _gamepadText,
            _ => _pointerText,
        };
        _label.Text = PromptText.Fill(template, device, input.Actions);
    }
}
