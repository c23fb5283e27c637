/// <summary>The end screen: shows the win or the lose view and forwards its two buttons to the stored actions.</summary>
public sealed class EndCanvas : Behaviour
{
    [Authored] private SceneObject _winView = null!;
    [Authored] private SceneObject _loseView = null!;
    /// <summary>Plays the attempt just ended; hidden while a replay plays.</summary>
    [Authored] private SceneObject? _watchReplay;
    [NotAuthored] public Action? nextLevel;
    [NotAuthored] public Action? tryAgain;

    protected override void OnActivate()
    {
        _watchReplay?.SetActive(AttemptRecord.CanWatch);
        var globals = Globals.Instance;
        bool lost = globals is null || globals.playerDied || !globals.goalReached;
        if (lost)
        {
            _loseView.SetActive(true);
            _winView.SetActive(false);
        }
        else
        {
            _loseView.SetActive(false);
            _winView.SetActive(true);
        }
    }

    public void OnNextLevel() => nextLevel?.Invoke();

    public void OnTryAgain() => tryAgain?.Invoke();

    public void OnWatchReplay() => AttemptRecord.WatchLast();
}
