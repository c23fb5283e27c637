using Engine.UI;

/// <summary>
/// Tells the player, once a run each, what went wrong with their files in the data folder: that progress cannot be
/// kept and why (the folder cannot be created, is read-only, or its disk is full), and that the stored preferences
/// could not be read and where the damaged file is kept. A banner shown for a while, then faded out; a second
/// message waits for the first. It shows at the game scene's start when the problem is already known, or the
/// moment a later write meets one. It takes no input, so play goes on under it.
/// </summary>
public sealed class DataFolderNotice : Behaviour
{
    [Authored] private SceneObject _banner = null!;
    [Authored] private UIText _message = null!;
    [Authored] private UIFade _fade = null!;
    [Authored] private float _showSeconds = 6f;
    [Authored] private float _fadeSeconds = 1f;

    /// <summary>The damaged preferences could not be restored; {0} is the name the damaged file is kept under.</summary>
    [Authored] private string _unreadPreferencesText = "YOUR SAVED GAME COULD NOT BE READ\nStarting fresh. The old file is kept as {0}.";

    /// <summary>The damaged preferences were restored from their backup; {0} is the name the damaged file is kept under.</summary>
    [Authored] private string _restoredPreferencesText = "YOUR SAVED GAME WAS RESTORED FROM ITS BACKUP\nThe damaged file is kept as {0}.";

    private readonly Queue<string> _waiting = new();
    private bool _showing;
    private PlatformServices? _platform;

    protected override void OnCreate()
    {
        _banner.SetActive(false);
        _platform = EngineRuntime.Current.Platform;
        _platform.DataFolderFaulted += OnFault;
    }

    protected override void OnFirstFrame()
    {
        if (EngineRuntime.Current.Preferences.Damage is { Shown: false } damage)
        {
            damage.Shown = true;
            string text = damage.Restored ? _restoredPreferencesText : _unreadPreferencesText;
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, damage.KeptAs));
        }
        if (_platform?.DataFolderProblem is { } problem) OnFault(problem);
    }

    protected override void OnDestroyed()
    {
        if (_platform is not null) _platform.DataFolderFaulted -= OnFault;
    }

    private void OnFault(string problem)
    {
        if (_platform is null || _platform.DataFolderProblemShown) return;
        _platform.DataFolderProblemShown = true;
        Show("PROGRESS CANNOT BE SAVED\n" + char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
    }

    private void Show(string message)
    {
        _waiting.Enqueue(message);
        if (!_showing) StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        _showing = true;
        while (_waiting.TryDequeue(out var message))
        {
            _message.Text = message;
            // A message after the first comes up opaque again from the fade that hid the one before.
            if (_banner.GetComponent<UIOpacity>() is { } opacity) opacity.alpha = 1f;
            _banner.SetActive(true);
            yield return new WaitSeconds(_showSeconds);
            // The fade runs on the banner's own component, which hides the banner when it is done.
            _fade.StartRoutine(_fade.FadeRoutine(_fadeSeconds));
            if (_waiting.Count > 0) yield return new WaitSeconds(_fadeSeconds);
        }
        _showing = false;
    }
}
