using Engine.UI;

/// <summary>
/// Tells the player, once a run, that progress cannot be kept and why (the data folder cannot be created, is
/// read-only, or its disk is full): a banner shown for a while, then faded out. It shows at the game scene's start
/// when the fault is already known, or the moment a later write meets one. It takes no input, so play goes on
/// under it.
/// </summary>
public sealed class DataFolderNotice : Behaviour
{
    [Authored] private SceneObject _banner = null!;
    [Authored] private UIText _message = null!;
    [Authored] private UIFade _fade = null!;
    [Authored] private float _showSeconds = 6f;
    [Authored] private float _fadeSeconds = 1f;

    private PlatformServices? _platform;

    protected override void OnCreate()
    {
        _banner.SetActive(false);
        _platform = EngineRuntime.Current.Platform;
        _platform.DataFolderFaulted += OnFault;
    }

    protected override void OnFirstFrame()
    {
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
        _message.Text = "PROGRESS CANNOT BE SAVED\n" + char.ToUpperInvariant(problem[0]) + problem[1..] + ".";
        _banner.SetActive(true);
        StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        yield return new WaitSeconds(_showSeconds);
        // The fade runs on the banner's own component, which hides the banner when it is done.
        _fade.StartRoutine(_fade.FadeRoutine(_fadeSeconds));
    }
}
