using System.Numerics;

namespace Engine;

/// <summary>The running engine's input for this frame, as gameplay reads it (see <see cref="InputState"/>).</summary>
public static class UserInput
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>The primary pointer is held, and its press is neither the UI's nor spent.</summary>
    public static bool PointerHeld => S.GamePointerHeld;

    /// <summary>Gameplay's press of the primary pointer began in this frame.</summary>
    public static bool PointerPressed => S.GamePointerPressed;

    /// <summary>Gameplay's press of the primary pointer ended in this frame.</summary>
    public static bool PointerReleased => S.GamePointerReleased;

    /// <summary>Takes the pointer's press in progress: gameplay sees it as not held until it is released (see <see cref="InputState.ConsumePointer"/>).</summary>
    public static void ConsumePointer() => S.ConsumePointer();

    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>The right mouse button went down in this frame, and no modal menu has the pointer.</summary>
    public static bool SecondaryPointerPressed => S.SecondaryPointerPressed && !S.KeyboardCapturedByUI;

    /// <summary>The action went down in this frame and no reader took the press; a play action only while no menu is up.</summary>
    public static bool Pressed(InputAction action) => Hears(action) && S.Actions.Pressed(action);

    /// <summary>The action is held (or was pressed in this frame); a play action only while no menu is up.</summary>
    public static bool Held(InputAction action) => Hears(action) && S.Actions.Held(action);

    /// <summary>The action went up in this frame; a play action only while no menu is up.</summary>
    public static bool Released(InputAction action) => Hears(action) && S.Actions.Released(action);

    /// <summary>How far the action is pressed, 0..1 (a stick's deflection); 0 for a play action while a menu is up.</summary>
    public static float Value(InputAction action) => Hears(action) ? S.Actions.Value(action) : 0f;

    /// <summary>Takes this frame's press of the action (see <see cref="InputActions.Consume"/>).</summary>
    public static void Consume(InputAction action) => S.Actions.Consume(action);

    // A menu that is up has the play actions; global shortcuts and menu navigation are heard anyway.
    private static bool Hears(InputAction action) => !S.KeyboardCapturedByUI || DefaultBindings.GroupOf(action) != InputActionGroup.Play;

    /// <summary>The key went down in this frame, and no menu has the keyboard.</summary>
    public static bool GetKeyDown(Key key) => !S.KeyboardCapturedByUI && S.GetKeyDown(key);

    /// <summary>The key is held, and no menu has the keyboard.</summary>
    public static bool GetKey(Key key) => !S.KeyboardCapturedByUI && S.GetKey(key);

    /// <summary>The key went up in this frame, and no menu has the keyboard.</summary>
    public static bool GetKeyUp(Key key) => !S.KeyboardCapturedByUI && S.GetKeyUp(key);

    /// <summary>The gamepad button is held, and no menu has the gamepad.</summary>
    public static bool GetGamepadButton(int gamepad, GamepadButton button) => !S.KeyboardCapturedByUI && S.GetGamepadButton(gamepad, button);

    /// <summary>The gamepad button went down in this frame, and no menu has the gamepad.</summary>
    public static bool GetGamepadButtonDown(int gamepad, GamepadButton button) => !S.KeyboardCapturedByUI && S.GetGamepadButtonDown(gamepad, button);

    /// <summary>The gamepad axis's value; 0 while a menu has the gamepad.</summary>
    public static float GetGamepadAxis(int gamepad, GamepadAxis axis) => S.KeyboardCapturedByUI ? 0f : S.GetGamepadAxis(gamepad, axis);
}
