using System.Globalization;
using Convoy.Playtest;

namespace Convoy.Bench.Balance;

/// <summary>
/// The curve's shape for each aim error, in one line each: the first three levels, the lowest level, the last
/// level, the largest fall and rise from one level to the next, and how often the mean turns to a win dropped.
/// </summary>
public static class CurveReport
{
    public static IEnumerable<string> Lines(IReadOnlyList<float> errors, IReadOnlyList<List<LevelResult>> people)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int e = 0; e < errors.Count; e++)
        {
            var levels = people[e];
            if (levels.Count == 0) continue;
            var win = levels.Select(BalanceRunner.Percent).ToArray();
            int lowest = Array.IndexOf(win, win.Min());
            double fall = 0, rise = 0;
            int fallAt = 0, riseAt = 0, turnDrops = 0;
            for (int i = 1; i < win.Length; i++)
            {
                double step = win[i] - win[i - 1];
                if (-step > fall) (fall, fallAt) = (-step, i);
                if (step > rise) (rise, riseAt) = (step, i);
                if (levels[i].MeanTurns < levels[i - 1].MeanTurns) turnDrops++;
            }
            yield return string.Create(inv,
                $"curve: error {errors[e]:0.##} px: levels 1-3 at least {win.Take(3).Min():0} %, lowest {win[lowest]:0} % (level {lowest + 1}), level {win.Length} {win[^1]:0} %, largest fall {fall:0} (to level {fallAt + 1}), largest rise {rise:0} (to level {riseAt + 1}), mean turns to a win drop {turnDrops} times");
        }
    }
}
