using System.Globalization;
using Engine.UI;

/// <summary>Writes the completed level's number into its label, whose authored text is the "{0}" pattern.</summary>
public sealed class WinView : Behaviour
{
    [Authored] private UIText _levelCompleted = null!;

    protected override void OnActivate()
    {
        int level = Globals.Instance?.currentLevel ?? 0;
        string pattern = _levelCompleted.Text;
        try
        {
            _levelCompleted.Text = string.Format(CultureInfo.CurrentCulture, pattern, level);
        }
        catch (FormatException)
        {
            // A malformed pattern ("{x}", a stray brace) is an authoring error; keep the label readable.
            Log.Error("WinView: the label's text is not a valid pattern: " + pattern);
        }
    }
}
