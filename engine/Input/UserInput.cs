using System.Numerics;

namespace Engine;

/// <summary>The running engine's input for this frame, as gameplay reads it (see <see cref="InputState"/>).</summary>
public static class UserInput
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>The primary pointer is held and not captured by the UI.</summary>
    public static bool PointerHeld => S.GamePointerHeld;

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static bool GetGamepadButton(int gamepad, GamepadButton button) => S.GetGamepadButton(gamepad, button);

    public static bool GetGamepadButtonDown(int gamepad, GamepadButton button) => S.GetGamepadButtonDown(gamepad, button);

    public static float GetGamepadAxis(int gamepad, GamepadAxis axis) => S.GetGamepadAxis(gamepad, axis);
}
