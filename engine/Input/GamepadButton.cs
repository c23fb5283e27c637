namespace Engine;

/// <summary>Gamepad buttons by position, whatever the pad prints on them (South is A on one maker's pads, a cross on another's).</summary>
public enum GamepadButton : byte
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
}
