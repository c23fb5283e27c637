using System.Numerics;

namespace Engine;

/// <summary>The running engine's input for this frame (see <see cref="InputState"/>).</summary>
public static class UserInput
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>The primary pointer is held and not captured by the UI.</summary>
    public static bool PointerHeld => S.GamePointerHeld;

    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>The key went down in this frame, and no menu has the keyboard.</summary>
    public static bool GetKeyDown(Key key) => !S.KeyboardCapturedByUI && S.GetKeyDown(key);

    /// <summary>The key is held, and no menu has the keyboard.</summary>
    public static bool GetKey(Key key) => !S.KeyboardCapturedByUI && S.GetKey(key);
}
