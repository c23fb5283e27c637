using System.Globalization;
using Engine.UI;

/// <summary>How many enemies were left when the convoy fell, on the lose view ("1 ENEMY LEFT", "3 ENEMIES LEFT").</summary>
public sealed class LoseSummary : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal string _oneLeft = "1 ENEMY LEFT";
    /// <summary>A pattern whose "{0}" is the count.</summary>
    [Authored] internal string _manyLeft = "{0} ENEMIES LEFT";

    protected override void OnActivate()
    {
        int left = GameManager.Instance?.EnemiesLeft ?? 0;
        try
        {
            _label.Text = left == 1 ? _oneLeft : string.Format(CultureInfo.InvariantCulture, _manyLeft, left);
        }
        catch (FormatException)
        {
            Log.Error("LoseSummary: the pattern is not valid: " + _manyLeft);
        }
    }
}
