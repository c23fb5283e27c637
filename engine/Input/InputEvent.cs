using System.Numerics;

namespace Engine;

/// <summary>
/// One thing that happened to the input devices, as the host (or a test) reports it. Only the fields of its
/// <see cref="Kind"/> are meaningful. Pointer positions are in pixels with the origin at the lower left of the
/// window and y growing upward. <see cref="Order"/> is the event's place among the events of its frame, from 0.
/// </summary>
public readonly record struct InputEvent
{
    public InputEventKind Kind { get; init; }

    /// <summary>Place among this frame's events, from 0; set when the event is posted.</summary>
    public int Order { get; init; }

    /// <summary>Pointer events: where the pointer is.</summary>
    public Vector2 Position { get; init; }

    /// <summary><see cref="InputEventKind.Wheel"/>: how far the wheel turned, in notches (y up, x right).</summary>
    public Vector2 Scroll { get; init; }

    /// <summary>Key events: the key.</summary>
    public Key Key { get; init; }

    /// <summary><see cref="InputEventKind.Text"/>: the typed character as a Unicode code point.</summary>
    public int Character { get; init; }

    /// <summary>Gamepad events: the pad, from 0 to <see cref="InputState.MaxGamepads"/> - 1.</summary>
    public int Gamepad { get; init; }

    public GamepadButton Button { get; init; }

    public GamepadAxis Axis { get; init; }

    /// <summary><see cref="InputEventKind.GamepadAxis"/>: the axis's new value (see <see cref="GamepadAxis"/> for the ranges).</summary>
    public float Value { get; init; }

    public static InputEvent PointerDown(Vector2 position) => new() { Kind = InputEventKind.PointerDown, Position = position };

    public static InputEvent PointerUp(Vector2 position) => new() { Kind = InputEventKind.PointerUp, Position = position };

    public static InputEvent PointerMove(Vector2 position) => new() { Kind = InputEventKind.PointerMove, Position = position };

    public static InputEvent SecondaryPointerDown(Vector2 position) => new() { Kind = InputEventKind.SecondaryPointerDown, Position = position };

    public static InputEvent PointerCancel() => new() { Kind = InputEventKind.PointerCancel };

    public static InputEvent Wheel(Vector2 scroll) => new() { Kind = InputEventKind.Wheel, Scroll = scroll };

    public static InputEvent KeyDown(Key key) => new() { Kind = InputEventKind.KeyDown, Key = key };

    public static InputEvent KeyUp(Key key) => new() { Kind = InputEventKind.KeyUp, Key = key };

    public static InputEvent Text(int character) => new() { Kind = InputEventKind.Text, Character = character };

    public static InputEvent GamepadButtonDown(int gamepad, GamepadButton button) =>
        new() { Kind = InputEventKind.GamepadButtonDown, Gamepad = gamepad, Button = button };

    public static InputEvent GamepadButtonUp(int gamepad, GamepadButton button) =>
        new() { Kind = InputEventKind.GamepadButtonUp, Gamepad = gamepad, Button = button };

    public static InputEvent GamepadConnected(int gamepad) => new() { Kind = InputEventKind.GamepadConnected, Gamepad = gamepad };

    public static InputEvent GamepadDisconnected(int gamepad) => new() { Kind = InputEventKind.GamepadDisconnected, Gamepad = gamepad };

    public static InputEvent GamepadAxisMoved(int gamepad, GamepadAxis axis, float value) =>
        new() { Kind = InputEventKind.GamepadAxis, Gamepad = gamepad, Axis = axis, Value = value };
}
