namespace Engine;

/// <summary>The kinds of device a player plays with; prompts name the one used last (<see cref="InputState.LastDevice"/>).</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
