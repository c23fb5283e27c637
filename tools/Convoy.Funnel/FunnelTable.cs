/*
 * Formats a LevelFunnel as a fixed-width text table in the invariant culture, so the output is the
 * same on every machine.
 */
using System.Globalization;
using System.Text;

namespace Convoy.Funnel;

/// <summary>The funnel as text, one line per level.</summary>
internal static class FunnelTable
{
    public static string Write(LevelFunnel funnel)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Create(inv, $"{"level",-12} {"started",7} {"completed",9} {"failed",6} {"attempts to win",15} {"mean turns",10}  hit share by weapon (projectiles)"));
        foreach (var level in funnel.Levels)
        {
            // A mean that is null, with nothing to average, shows as a dash, not as 0.
            string attempts = level.MeanAttemptsToWin is double a ? a.ToString("0.00", inv) : "-";
            string turns = level.MeanTurns is double t ? t.ToString("0.0", inv) : "-";
            // Hits as a share of shots, then the shots: 3 hits in 4 read "75% (4)".
            string weapons = string.Join(", ", level.Weapons.Select(w => string.Create(inv, $"{w.Key} {100.0 * w.Value.Hits / w.Value.Shots:0}% ({w.Value.Shots})")));
            text.AppendLine(string.Create(inv,
                $"{level.Level,-12} {level.Started.Count,7} {level.Completed.Count,9} {level.Failed.Count,6} {attempts,15} {turns,10}  {(weapons.Length == 0 ? "-" : weapons)}"));
        }
        return text.ToString();
    }
}
