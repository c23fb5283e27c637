using System.Globalization;
using Engine.UI;

/// <summary>
/// Says which pass through the level list the player is on ("PASS 2") once the list has started again; says
/// nothing on the first pass. The label's authored text is the "{0}" pattern.
/// </summary>
public sealed class PassLabel : Behaviour
{
    [Authored] internal UIText _label = null!;
    [Authored] internal LevelManager _levels = null!;

    private string _pattern = "";

    protected override void OnCreate() => _pattern = _label.Text;

    protected override void OnActivate()
    {
        int pass = _levels.CurrentPass() + 1;
        _label.Text = pass < 2 ? "" : string.Format(CultureInfo.InvariantCulture, _pattern, pass);
    }
}
