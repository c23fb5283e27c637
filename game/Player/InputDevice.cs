/// <summary>The kinds of device a player plays with; prompts name the one used last.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
