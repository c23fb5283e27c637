using System.Numerics;

namespace Engine;

/// <summary>The running engine's input for this frame, as gameplay reads it (see <see cref="InputState"/>).</summary>
public static class UserInput
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>The primary pointer is held and not captured by the UI.</summary>
    public static bool PointerHeld => S.GamePointerHeld;

    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>The right mouse button went down in this frame, and no modal menu has the pointer.</summary>
    public static bool SecondaryPointerPressed => S.SecondaryPointerPressed && !S.KeyboardCapturedByUI;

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
