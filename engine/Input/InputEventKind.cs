namespace Engine;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind : byte
{
    /// <summary>The primary pointer (left button or first touch) went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,
    /// <summary>The primary pointer went up at <see cref="InputEvent.Position"/>.</summary>
    PointerUp,
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>, held or not.</summary>
    PointerMove,
    /// <summary>The press in progress ended without a release: focus was lost or something else took the pointer.</summary>
    PointerCancel,
    /// <summary>The secondary pointer button (the right mouse button) was pressed at <see cref="InputEvent.Position"/>.</summary>
    SecondaryPointerDown,
    /// <summary>The mouse wheel turned by <see cref="InputEvent.Scroll"/> (y up, x right).</summary>
    Wheel,
    /// <summary><see cref="InputEvent.Key"/> went down (repeats while held are not reported).</summary>
    KeyDown,
    /// <summary><see cref="InputEvent.Key"/> went up.</summary>
    KeyUp,
    /// <summary>One character was typed, <see cref="InputEvent.Character"/> (a Unicode code point); key repeats included.</summary>
    Text,
    /// <summary><see cref="InputEvent.Button"/> of gamepad <see cref="InputEvent.Gamepad"/> went down.</summary>
    GamepadButtonDown,
    /// <summary><see cref="InputEvent.Button"/> of gamepad <see cref="InputEvent.Gamepad"/> went up.</summary>
    GamepadButtonUp,
    /// <summary><see cref="InputEvent.Axis"/> of gamepad <see cref="InputEvent.Gamepad"/> moved to <see cref="InputEvent.Value"/>.</summary>
    GamepadAxis,
    /// <summary>Gamepad <see cref="InputEvent.Gamepad"/> was plugged in.</summary>
    GamepadConnected,
    /// <summary>Gamepad <see cref="InputEvent.Gamepad"/> was unplugged; its buttons' releases and axes' zeros are posted before this.</summary>
    GamepadDisconnected,
}
