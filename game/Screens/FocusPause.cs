using Engine.UI;

/// <summary>
/// When the window loses the focus, the game pauses behind an overlay ("PAUSED — CLICK TO CONTINUE") and, once the
/// focus is back, waits for a click, a key or a gamepad button before play goes on, so a player who comes back is not
/// thrown into a running turn. The press that continues is spent: it neither aims, fires nor opens the pause menu. A
/// game the player had paused stays paused under its menu. Runs before every other behaviour, so it takes that press first.
/// </summary>
[UpdateOrder(-200)]
public sealed class FocusPause : Behaviour
{
    /// <summary>The overlay, hidden until the focus is lost.</summary>
    [Authored] internal SceneObject _overlay = null!;

    private bool _waiting;
    private bool _focused = true;
    private bool _pausedTheGame;

    /// <summary>The overlay is up, waiting for the player.</summary>
    public bool IsWaiting => _waiting;

    protected override void OnCreate() => _overlay.SetActive(false);

    protected override void OnApplicationFocus(bool focused)
    {
        _focused = focused;
        if (focused || _waiting) return;
        _waiting = true;
        var runtime = EngineRuntime.Current;
        _pausedTheGame = !runtime.Timing.GamePaused;
        runtime.SetGamePaused(true);
        _overlay.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!_waiting || !_focused) return;
        foreach (ref readonly var e in EngineRuntime.Current.Input.Events)
            if (e.Kind is InputEventKind.KeyDown or InputEventKind.GamepadButtonDown)
            {
                Continue();
                return;
            }
    }

    /// <summary>Play goes on (the overlay's click, or a key): the overlay goes and this frame's presses are spent.</summary>
    public void Continue()
    {
        if (!_waiting || !_focused) return;
        _waiting = false;
        _overlay.SetActive(false);
        var actions = EngineRuntime.Current.Input.Actions;
        for (int a = 0; a < InputActions.Count; a++) actions.Consume((InputAction)a);
        if (_pausedTheGame) EngineRuntime.Current.SetGamePaused(false);
    }

    // Leaving the scene while waiting (a reload) must not leave the next scene frozen.
    protected override void OnDestroyed()
    {
        if (_waiting && _pausedTheGame) EngineRuntime.CurrentOrNull?.SetGamePaused(false);
    }
}
