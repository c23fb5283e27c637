/// <summary>
/// The level analytics bridge. Until the analytics package is wired in, it only logs what it would report.
/// </summary>
public sealed class AnalyticsMk : Behaviour
{
    public void SendStart(int level) => Log.Info("Level start: " + level);

    public void SendEnd(int level) => Log.Info("Level end: " + level);
}
