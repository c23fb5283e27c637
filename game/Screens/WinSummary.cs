using System.Globalization;
using Engine.UI;

/// <summary>
/// How the won level went, on the win view: the label's authored text is a pattern of the turns {0}, the shots fired
/// {1} and struck {2}, the longest crush chain {3} and the convoy's hit points left {4} of {5}; <see cref="_best"/>
/// shows when the win beat or matched the level's stored best, <see cref="_firstWin"/> when there was none to beat.
/// </summary>
public sealed class WinSummary : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal SceneObject? _best;
    [Authored] internal SceneObject? _firstWin;

    private string _pattern = "";

    protected override void OnCreate() => _pattern = _label.Text;

    protected override void OnActivate()
    {
        var manager = GameManager.Instance;
        var best = manager?.Best;
        _best?.SetActive(best is BestOutcome.Beaten or BestOutcome.Matched);
        _firstWin?.SetActive(best is BestOutcome.FirstWin);
        if (manager is null) return;
        var stats = manager.Stats;
        try
        {
            _label.Text = string.Format(CultureInfo.InvariantCulture, _pattern, stats.Turns, stats.ShotsFired, stats.ShotsStruck,
                stats.LongestChain, Math.Max(manager.ConvoyHitPoints, 0), manager.ConvoyMaxHitPoints);
        }
        catch (FormatException)
        {
            Log.Error("WinSummary: the label's text is not a valid pattern: " + _pattern);
        }
    }
}
