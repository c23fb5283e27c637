/// <summary>
/// The end screen's WATCH REPLAY: plays the attempt that just ended. It shows only when there is one to watch and no
/// replay plays already (a replay's own end screen offers none).
/// </summary>
public sealed class WatchReplayButton : Behaviour
{
    protected override void OnActivate()
    {
        if (!AttemptRecord.CanWatch) SceneObject.SetActive(false);
    }

    public void Watch() => AttemptRecord.WatchLast();
}
