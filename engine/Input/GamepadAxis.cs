namespace Engine;

/// <summary>Gamepad axes. Sticks read -1 to 1 with +x right and +y up; triggers read 0 (released) to 1 (fully pressed).</summary>
public enum GamepadAxis : byte
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
