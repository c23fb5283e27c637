using Engine.UI;

/// <summary>
/// The pause menu over the game: the pause action (Escape, a gamepad's Start) opens it at any moment of the game scene,
/// unless the aim took the press for its cancel (Escape during an aim). While it is open the player's pause holds game time
/// (<see cref="EngineRuntime.SetGamePaused"/>) and the menu has the keyboard; its back action (Escape, B), pause again
/// or RESUME close it, and the press that closed it is spent. Its entries: RESUME, RESTART LEVEL (as the end screen's
/// retry), SETTINGS, ACCESSIBILITY and QUIT, which asks first (<see cref="QuitConfirm"/>). Runs after the game
/// manager, which takes the aim's presses first.
/// </summary>
[UpdateOrder(10)]
public sealed class PauseMenu : Behaviour
{
    [Authored] internal GameManager _manager = null!;

    /// <summary>The menu's panel (a <see cref="UIMenu"/>), hidden until the game is paused.</summary>
    [Authored] internal SceneObject _menu = null!;

    [Authored] internal SettingsScreen _settings = null!;

    /// <summary>The controls screen, reached from the settings screen. Default none.</summary>
    [Authored] internal ControlsScreen? _controls;

    /// <summary>The SETTINGS entry, focused again when the settings screen closes.</summary>
    [Authored] internal UISelectable? _settingsEntry;

    /// <summary>The accessibility screen (shake, hit-stop, flashes, text size), hidden until ACCESSIBILITY is chosen. Default none.</summary>
    [Authored] internal SceneObject? _accessibility;

    /// <summary>The ACCESSIBILITY entry, focused again when its screen closes.</summary>
    [Authored] internal UISelectable? _accessibilityEntry;

    /// <summary>The question QUIT asks, hidden until then.</summary>
    [Authored] internal SceneObject _quitConfirm = null!;

    /// <summary>The QUIT entry, focused again when the player answers NO.</summary>
    [Authored] internal UISelectable? _quitEntry;

    /// <summary>The menu's sounds; opening it sounds too. Default none.</summary>
    [Authored] internal UIMenuSounds? _sounds;

    /// <summary>The menu or its settings screen is up.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnCreate()
    {
        _menu.SetActive(false);
        _settings.SceneObject.SetActive(false);
        _accessibility?.SetActive(false);
        _quitConfirm.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // The menu's own back press was taken by the menu in the input phase, so this is a fresh one.
        var actions = EngineRuntime.Current.Input.Actions;
        if (!actions.Pressed(InputAction.Pause)) return;
        if (IsOpen)
        {
            actions.Consume(InputAction.Pause);
            Resume();
            return;
        }
        actions.Consume(InputAction.Pause);
        Open();
    }

    /// <summary>Pauses the game and shows the menu; an aim in progress ends without a shot.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _manager.CancelAim();
        EngineRuntime.Current.SetGamePaused(true);
        _menu.SetActive(true);
        _sounds?.PlayConfirm();
    }

    /// <summary>Closes the menu and its settings screen and resumes the game.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_settings.SceneObject.ActiveSelf) CloseSettings();
        if (_accessibility is { ActiveSelf: true }) CloseAccessibility();
        if (_controls is not null && _controls.SceneObject.ActiveSelf) _controls.Close();
        _quitConfirm.SetActive(false);
        _menu.SetActive(false);
        EngineRuntime.Current.SetGamePaused(false);
    }

    /// <summary>Replays the level from its start, as the end screen's retry does.</summary>
    public void RestartLevel()
    {
        Resume();
        _manager.Retry();
    }

    public void OpenSettings()
    {
        _menu.SetActive(false);
        _settings.SceneObject.SetActive(true);
    }

    /// <summary>Back from the settings screen to the menu, its SETTINGS entry focused; the settings are written to disk.</summary>
    public void CloseSettings()
    {
        Platform.Settings.Save();
        _settings.SceneObject.SetActive(false);
        if (!IsOpen) return;
        _menu.SetActive(true);
        if (_settingsEntry is not null) _menu.GetComponent<UIMenu>()?.Focus(_settingsEntry);
    }

    public void OpenAccessibility()
    {
        if (_accessibility is null) return;
        _menu.SetActive(false);
        _accessibility.SetActive(true);
    }

    /// <summary>Back from the accessibility screen to the menu, its ACCESSIBILITY entry focused; the settings are written to disk.</summary>
    public void CloseAccessibility()
    {
        if (_accessibility is null) return;
        Platform.Settings.Save();
        _accessibility.SetActive(false);
        if (!IsOpen) return;
        _menu.SetActive(true);
        if (_accessibilityEntry is not null) _menu.GetComponent<UIMenu>()?.Focus(_accessibilityEntry);
    }

    /// <summary>Asks whether to quit; the game stays paused until the answer.</summary>
    public void Quit()
    {
        _menu.SetActive(false);
        _quitConfirm.SetActive(true);
    }

    /// <summary>The answer YES: the game quits (progress is already stored as it is made).</summary>
    public void ConfirmQuit()
    {
        Resume();
        Platform.Quit();
    }

    /// <summary>The answer NO: back to the menu, its QUIT entry focused.</summary>
    public void CancelQuit()
    {
        _quitConfirm.SetActive(false);
        if (!IsOpen) return;
        _menu.SetActive(true);
        if (_quitEntry is not null) _menu.GetComponent<UIMenu>()?.Focus(_quitEntry);
    }

    // Leaving the scene paused (a reload from a developer key) must not leave the next scene frozen.
    protected override void OnDestroyed()
    {
        if (IsOpen) EngineRuntime.CurrentOrNull?.SetGamePaused(false);
    }
}
