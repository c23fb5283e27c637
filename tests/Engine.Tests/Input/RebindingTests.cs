/*
 * Drives key, gamepad button and axis input through a test engine and checks how rebinding changes
 * which actions respond. The tests change bindings through Rebind or write the stored text
 * directly, then tap a control, step the engine and ask which actions were pressed. The storage
 * tests save the preferences and restart the engine, so that bindings are read again from what was
 * stored. In an action's slots, 0 and 1 hold keyboard keys and 2 holds a gamepad control; the
 * stored form keeps the keyboard slots as one comma-separated list.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Input;

/// <summary>Rebinding: the new control acts, the old one does not, a taken control swaps, bindings are stored with care.</summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own engine, and Dispose ends it.
    /// </summary>
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Looked up on each use and not kept in a field, so that after Restart the tests ask the
    /// engine's present actions.
    /// </summary>
    private InputActions Actions => _engine.Input.Actions;

    /// <summary>
    /// Step must follow the tap, since Pressed answers for the step just run. A caller can then ask
    /// about a second action in that same step without tapping again, as the swap test does.
    /// </summary>
    private bool PressedBy(Key key, InputAction action)
    {
        _engine.TapKey(key);
        _engine.Step();
        return Actions.Pressed(action);
    }

    [Fact]
    public void Fire_rebound_to_F_fires_on_F_and_not_on_Space_and_is_read_back_at_the_next_start()
    {
        // Null means that no other action held F, so nothing was swapped.
        Assert.Null(Actions.Rebind(InputAction.Fire, 0, InputBinding.OfKey(Key.F)));
        Assert.True(PressedBy(Key.F, InputAction.Fire));
        Assert.False(PressedBy(Key.Space, InputAction.Fire));
        Assert.True(PressedBy(Key.Return, InputAction.Fire)); // the other slot keeps its key

        Platform.Preferences.Save();
        _engine.Restart();
        // Both keyboard slots are stored in slot order, the unchanged one too: F in slot 0, Return
        // in slot 1.
        Assert.Equal("F,Return", Platform.Preferences.GetString("controls.fire.keyboard"));
        Assert.True(PressedBy(Key.F, InputAction.Fire));
        Assert.False(PressedBy(Key.Space, InputAction.Fire));
    }

    [Theory]
    [InlineData(InputAction.FastForward, Key.Space, InputAction.Fire)] // two play actions
    [InlineData(InputAction.Mute, Key.Space, InputAction.Fire)] // a global action takes from play
    [InlineData(InputAction.Fire, Key.F12, InputAction.Screenshot)] // and play from a global one
    public void A_control_already_bound_elsewhere_is_swapped_with_this_slots_old_control(InputAction action, Key key, InputAction holder)
    {
        // Read before Rebind replaces it. For Mute and Space, Rebind returns Fire, Mute gets
        // Space, and Fire's slot 0 gets the key Mute had.
        var old = Actions.Binding(action, 0);
        Assert.Equal(holder, Actions.Rebind(action, 0, InputBinding.OfKey(key)));
        Assert.Equal(InputBinding.OfKey(key), Actions.Binding(action, 0));
        Assert.Equal(old, Actions.Binding(holder, 0));
        Assert.True(PressedBy(key, action));
        Assert.False(Actions.Pressed(holder));
    }

    [Fact]
    public void Menu_navigation_keeps_its_keys_when_play_moves_and_cannot_be_rebound()
    {
        Actions.Rebind(InputAction.Fire, 0, InputBinding.OfKey(Key.F));
        // Space confirms in menus and also fires by default. Once Fire has moved to F, the same
        // tap must still confirm but no longer fire.
        Assert.True(PressedBy(Key.Space, InputAction.MenuConfirm));
        Assert.False(Actions.Pressed(InputAction.Fire));
        // Three refusals: a menu action cannot be rebound, a keyboard slot takes no gamepad
        // button, and gamepad slot 2 takes no key.
        Assert.Throws<ArgumentException>(() => Actions.Rebind(InputAction.MenuBack, 0, InputBinding.OfKey(Key.B)));
        Assert.Throws<ArgumentException>(() => Actions.Rebind(InputAction.Fire, 0, InputBinding.OfButton(GamepadButton.South)));
        Assert.Throws<ArgumentException>(() => Actions.Rebind(InputAction.Fire, 2, InputBinding.OfKey(Key.F)));
    }

    [Fact]
    public void Reset_to_defaults_restores_every_binding_and_removes_the_stored_ones()
    {
        Actions.Rebind(InputAction.Fire, 0, InputBinding.OfKey(Key.F));
        // Changes a gamepad slot as well, so the reset has to cover both devices.
        Actions.Rebind(InputAction.Pause, 2, InputBinding.OfButton(GamepadButton.North));
        Assert.False(Actions.AreDefaults);
        Actions.ResetToDefaults();
        Assert.True(Actions.AreDefaults);
        // The entry itself must be gone; a stored copy of the default would fail here.
        Assert.False(Platform.Preferences.HasKey("controls.fire.keyboard"));
        Assert.True(PressedBy(Key.Space, InputAction.Fire));
    }

    /// <summary>
    /// Each row must be rejected as a whole. "Space,Banana" has a good first half, yet the action
    /// falls back to its full default list.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "controls.fire.keyboard", "Space" }, // one slot short
        { "controls.fire.keyboard", "Space,Return,F" },
        { "controls.fire.keyboard", "Space,Banana" },
        { "controls.fire.keyboard", "32,Return" }, // a number is no key
        { "controls.fire.keyboard", "South,Return" }, // a gamepad control in the keyboard's list
        { "controls.fire.gamepad", "Space,None" },
        { "controls.fire.gamepad", "LeftY*,None" },
        { "controls.fire.keyboard", new string('x', 1_000_000) },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_binding_reads_as_its_default_with_one_short_warning_naming_its_key(string key, string value)
    {
        // Writes the text straight into the preferences, because Rebind refuses controls that do
        // not fit the slot.
        Platform.Preferences.SetString(key, value);
        Platform.Preferences.Save();
        _engine.Restart();
        Assert.True(Actions.AreDefaults);
        var warning = Assert.Single(_engine.Log.Messages(LogLevel.Warning));
        Assert.Contains(key, warning, StringComparison.Ordinal);
        // Matters for the row of a million characters: the warning may not quote the value in
        // full. The second argument shows the length if the check fails.
        Assert.True(warning.Length < 200, warning.Length.ToString());
        Assert.True(PressedBy(Key.Space, InputAction.Fire));
    }

    [Fact]
    public void A_stored_binding_of_the_wrong_kind_reads_as_its_default()
    {
        // Bindings are stored as text, so an integer under this key cannot be read as one.
        Platform.Preferences.SetInt("controls.pause.gamepad", 7);
        Platform.Preferences.Save();
        _engine.Restart();
        Assert.Equal(InputBinding.OfButton(GamepadButton.Start), Actions.Binding(InputAction.Pause, 2));
        Assert.Single(_engine.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_capture_takes_the_next_press_for_itself_and_Escape_cancels_it()
    {
        Actions.BeginCapture(CaptureDevice.Keyboard);
        _engine.GamepadButtonDown(0, GamepadButton.South); // another device's press is left to the actions
        _engine.TapKey(Key.Space);
        _engine.Step();
        Assert.Equal(CaptureResult.Captured, Actions.TakeCapture(out var captured));
        Assert.Equal(InputBinding.OfKey(Key.Space), captured);
        Assert.False(Actions.IsCapturing);
        Assert.True(Actions.Pressed(InputAction.Fire)); // by the pad's South, not by Space
        // Taking the result also clears it, so a second take finds nothing and reports Waiting.
        Assert.Equal(CaptureResult.Waiting, Actions.TakeCapture(out _));

        Actions.BeginCapture(CaptureDevice.Gamepad);
        // Escape cancels even when a gamepad control is awaited, and the press is used up: neither
        // MenuBack nor Pause may see it in that step.
        _engine.TapKey(Key.Escape);
        _engine.Step();
        Assert.Equal(CaptureResult.Cancelled, Actions.TakeCapture(out _));
        Assert.False(Actions.Pressed(InputAction.MenuBack));
        Assert.False(Actions.Pressed(InputAction.Pause));

        Actions.BeginCapture(CaptureDevice.Gamepad);
        // An axis pushed to 0.8 counts as a press and is captured with its direction, here 1 for
        // the positive side.
        _engine.GamepadAxis(0, GamepadAxis.RightTrigger, 0.8f);
        _engine.Step();
        Assert.Equal(CaptureResult.Captured, Actions.TakeCapture(out captured));
        Assert.Equal(InputBinding.OfAxis(GamepadAxis.RightTrigger, 1), captured);
    }

    [Theory]
    [InlineData("Space"), InlineData("Alt+Return"), InlineData("South"), InlineData("RightTrigger+"), InlineData("LeftY-"), InlineData("None")]
    public void A_binding_reads_back_from_its_stored_form(string stored)
    {
        // Parsing and writing must give exactly the same text, covering a modifier, an axis
        // direction and the empty slot.
        Assert.True(InputBinding.TryParse(stored, out var binding));
        Assert.Equal(stored, binding.Stored);
    }

    public void Dispose() => _engine.Dispose();
}
