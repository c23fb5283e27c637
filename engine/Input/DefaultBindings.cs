/*
 * Supplies the starting control table that InputActions copies into its own slots at construction,
 * on reset and before a reload, and that its AreDefaults check compares against slot by slot. The
 * array position decides the device: 0 and 1 are keys, 2 and 3 gamepad controls; the pointer slot
 * is filled by InputActions itself. GroupOf compares enum values, so it depends on InputAction's
 * declaration order: play actions first, global ones from Mute, menu ones from MenuUp. An action
 * declared in the wrong range would get the wrong rebinding and collision rules.
 */
namespace Engine;

/// <summary>The engine's standard controls: each action's group and its bindings before the player changes any.</summary>
public static class DefaultBindings
{
    /// <summary>Slots per action: <see cref="InputActions.KeySlots"/> keys, then <see cref="InputActions.PadSlots"/> gamepad controls.</summary>
    internal static InputBinding[] For(InputAction action)
    {
        // Leaves Alt false, so Fullscreen's Alt+Return has to call OfKey itself.
        var k = static (Key key) => InputBinding.OfKey(key);
        var b = static (GamepadButton button) => InputBinding.OfButton(button);
        // Fills unused slots so that later entries keep their index; dropping one would shift a
        // gamepad control into a key slot.
        var none = InputBinding.None;
        // Defaults skip Rebind's collision check, so Escape can serve both Cancel and Pause: one
        // press presses both, and consuming either consumes both. Return with Alt held matches
        // only Fullscreen, not Fire or MenuConfirm. An action without an arm here throws as soon
        // as InputActions is constructed.
        return action switch
        {
            InputAction.Fire => [k(Key.Space), k(Key.Return), b(GamepadButton.South), InputBinding.OfAxis(GamepadAxis.RightTrigger, 1)],
            InputAction.Cancel => [k(Key.Escape), none, b(GamepadButton.East), none],
            InputAction.Pause => [k(Key.Escape), none, b(GamepadButton.Start), none],
            InputAction.FastForward => [k(Key.Tab), none, b(GamepadButton.RightShoulder), none],
            InputAction.FineAim => [k(Key.LeftShift), k(Key.RightShift), none, none],
            InputAction.AimUp => [k(Key.UpArrow), k(Key.W), InputBinding.OfAxis(GamepadAxis.LeftY, 1), none],
            InputAction.AimDown => [k(Key.DownArrow), k(Key.S), InputBinding.OfAxis(GamepadAxis.LeftY, -1), none],
            InputAction.AimLeft => [k(Key.LeftArrow), k(Key.A), InputBinding.OfAxis(GamepadAxis.LeftX, -1), none],
            InputAction.AimRight => [k(Key.RightArrow), k(Key.D), InputBinding.OfAxis(GamepadAxis.LeftX, 1), none],
            InputAction.Mute => [k(Key.M), none, none, none],
            InputAction.Fullscreen => [k(Key.F11), InputBinding.OfKey(Key.Return, alt: true), none, none],
            InputAction.Screenshot => [k(Key.F12), none, none, none],
            InputAction.DebugPanel => [k(Key.F1), k(Key.BackQuote), none, none],
            InputAction.DebugLines => [k(Key.F3), none, none, none],
            InputAction.MenuUp => [k(Key.UpArrow), k(Key.W), b(GamepadButton.DPadUp), none],
            InputAction.MenuDown => [k(Key.DownArrow), k(Key.S), b(GamepadButton.DPadDown), none],
            InputAction.MenuLeft => [k(Key.LeftArrow), k(Key.A), b(GamepadButton.DPadLeft), none],
            InputAction.MenuRight => [k(Key.RightArrow), k(Key.D), b(GamepadButton.DPadRight), none],
            InputAction.MenuNext => [k(Key.Tab), none, none, none],
            InputAction.MenuConfirm => [k(Key.Return), k(Key.Space), b(GamepadButton.South), none],
            InputAction.MenuBack => [k(Key.Escape), none, b(GamepadButton.East), none],
            _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not an input action."),
        };
    }

    /// <summary>The action's group (see <see cref="InputActionGroup"/>).</summary>
    public static InputActionGroup GroupOf(InputAction action) => action switch
    {
        >= InputAction.MenuUp => InputActionGroup.Menu,
        >= InputAction.Mute => InputActionGroup.Global,
        _ => InputActionGroup.Play,
    };
}
