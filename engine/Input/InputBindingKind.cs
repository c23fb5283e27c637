namespace Engine;

/// <summary>What an <see cref="InputBinding"/> listens to.</summary>
public enum InputBindingKind : byte
{
    /// <summary>An empty slot.</summary>
    None,
    /// <summary>A keyboard key, with or without Alt held.</summary>
    Key,
    /// <summary>A gamepad button, on any pad.</summary>
    GamepadButton,
    /// <summary>One direction of a gamepad stick or a trigger, on any pad: pressed past half way.</summary>
    GamepadAxis,
    /// <summary>The secondary pointer button (the right mouse button).</summary>
    SecondaryPointer,
}
