/// <summary>
/// Asks before the pause menu's QUIT ends the game: YES quits, NO (and Escape, its menu's cancel) goes back to the
/// pause menu with QUIT focused.
/// </summary>
public sealed class QuitConfirm : Behaviour
{
    [Authored] internal PauseMenu _pauseMenu = null!;

    public void Yes() => _pauseMenu.ConfirmQuit();

    public void No() => _pauseMenu.CancelQuit();
}
