using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Convoy.Funnel;

/// <summary>One level's figures: players by what they did, their attempts to a first win, turns and each weapon's hits.</summary>
internal sealed class LevelFigures
{
    public LevelFigures(string level) => Level = level;

    public string Level { get; }
    public HashSet<string> Started { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Completed { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Failed { get; } = new(StringComparer.Ordinal);
    public int Attempts { get; set; }

    /// <summary>For each player who won it, the attempts (its ends, won or lost) up to and including the first win.</summary>
    public List<int> AttemptsToFirstWin { get; } = new();

    public List<double> Turns { get; } = new();

    /// <summary>Per weapon: projectiles and those that struck a vehicle.</summary>
    public SortedDictionary<string, (int Shots, int Hits)> Weapons { get; } = new(StringComparer.Ordinal);

    public double? MeanAttemptsToWin => AttemptsToFirstWin.Count == 0 ? null : AttemptsToFirstWin.Average();

    public double? MeanTurns => Turns.Count == 0 ? null : Turns.Average();
}

/// <summary>
/// A level funnel from events in the game's format: per level (by progression name, "level_0001"), read in each
/// player's order. A design event "Shot:weapon:outcome" counts for the level its player started last; an outcome
/// other than the authored miss is a hit. "Turns:level" carries the turns a level took.
/// </summary>
internal sealed class LevelFunnel
{
    private const string Miss = "Miss";

    private readonly Dictionary<string, LevelFigures> _levels = new(StringComparer.Ordinal);
    // Per player: the level started last, and the ends counted on each level not yet won.
    private readonly Dictionary<string, string> _playing = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), int> _endsBeforeWin = new();
    private readonly HashSet<(string, string)> _won = new();

    public HashSet<string> Players { get; } = new(StringComparer.Ordinal);

    /// <summary>The levels in their order: by number when they are "name_N", else by name.</summary>
    public IEnumerable<LevelFigures> Levels => _levels.Values.OrderBy(l => Number(l.Level) ?? long.MaxValue).ThenBy(l => l.Level, StringComparer.Ordinal);

    public static LevelFunnel Of(IEnumerable<JObject> events)
    {
        var funnel = new LevelFunnel();
        foreach (var e in events) funnel.Add(e);
        return funnel;
    }

    private void Add(JObject e)
    {
        if ((string?)e["user_id"] is not { Length: > 0 } player || (string?)e["event_id"] is not { Length: > 0 } id) return;
        Players.Add(player);
        switch ((string?)e["category"])
        {
            case "progression":
                Progression(player, id);
                break;
            case "design":
                Design(player, id, e["value"] is JValue { Type: JTokenType.Float or JTokenType.Integer } v ? (double)v : null);
                break;
        }
    }

    private void Progression(string player, string id)
    {
        int colon = id.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return;
        string status = id[..colon], level = id[(colon + 1)..];
        var figures = Level(level);
        switch (status)
        {
            case "Start":
                figures.Started.Add(player);
                figures.Attempts++;
                _playing[player] = level;
                break;
            case "Complete":
            case "Fail":
                bool won = status == "Complete";
                (won ? figures.Completed : figures.Failed).Add(player);
                if (_won.Contains((player, level))) break;
                int ends = _endsBeforeWin.GetValueOrDefault((player, level)) + 1;
                if (!won)
                {
                    _endsBeforeWin[(player, level)] = ends;
                    break;
                }
                _won.Add((player, level));
                figures.AttemptsToFirstWin.Add(ends);
                break;
        }
    }

    private void Design(string player, string id, double? value)
    {
        var parts = id.Split(':');
        if (parts.Length == 2 && parts[0] == "Turns" && value is double turns)
        {
            Level(parts[1]).Turns.Add(turns);
            return;
        }
        if (parts.Length != 3 || parts[0] != "Shot" || !_playing.TryGetValue(player, out string? level)) return;
        var weapons = Level(level).Weapons;
        var (shots, hits) = weapons.GetValueOrDefault(parts[1]);
        weapons[parts[1]] = (shots + 1, hits + (parts[2] == Miss ? 0 : 1));
    }

    private LevelFigures Level(string name)
    {
        if (!_levels.TryGetValue(name, out var figures)) _levels[name] = figures = new LevelFigures(name);
        return figures;
    }

    private static long? Number(string level)
    {
        int underscore = level.LastIndexOf('_');
        return underscore >= 0 && long.TryParse(level[(underscore + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;
    }
}
