namespace Engine;

/// <summary>
/// Where an action is heard, which decides what a new binding may collide with: two play actions cannot share a
/// control, nor can a global action share one with any other; menu navigation is fixed so a player can always find
/// the way back, and shares its keys with play by design (Enter confirms in a menu and fires in play).
/// </summary>
public enum InputActionGroup : byte
{
    /// <summary>Heard by the game while no menu is up (fire, aim, cancel, pause, fast-forward, fine aim).</summary>
    Play,
    /// <summary>Heard everywhere, menus included (mute, fullscreen, screenshot, the debug panel).</summary>
    Global,
    /// <summary>Heard by the topmost menu; not rebindable.</summary>
    Menu,
}
