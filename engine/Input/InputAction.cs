namespace Engine;

/// <summary>
/// What the player means by a press, whatever the device: the host's shortcuts, the game and the menus read these
/// instead of keys and buttons (see <see cref="InputActions"/>). The aim is an axis made of its four directions;
/// a stick bound to them gives their deflection.
/// </summary>
public enum InputAction : byte
{
    Fire,
    Cancel,
    Pause,
    FastForward,
    FineAim,
    AimUp,
    AimDown,
    AimLeft,
    AimRight,
    Mute,
    Fullscreen,
    Screenshot,
    DebugPanel,
    DebugLines,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuNext,
    MenuConfirm,
    MenuBack,
}
