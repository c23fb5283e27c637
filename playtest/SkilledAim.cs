namespace Convoy.Playtest;

/// <summary>
/// A skilled player's shot, chosen from the screen alone: every zone of every vehicle is weighed by the vehicles
/// its reaction is expected to take (the struck one, and those standing in its slide's way, the column it keeps
/// to surer than the one it swerves into), and the best few are looked at with the reticle; the one with the most
/// expected, and among equals the widest zone, is aimed at its middle.
/// </summary>
public sealed class SkilledAim : IScreenPlayer
{
    private const int Finalists = 4;
    // A slide's victims are those it can reach: the column it keeps to is surer than the one it swerves into.
    private const float InLineCrushOdds = 0.8f;
    private const float SwerveCrushOdds = 0.6f;

    private readonly List<(SeenVehicle Vehicle, SeenZone Zone, float Value)> _options = new();

    public (float Pitch, float Yaw) Choose(ScreenView screen)
    {
        screen.Refresh();
        var vehicles = screen.Vehicles;
        _options.Clear();
        foreach (var v in vehicles)
            foreach (var z in v.Zones)
            {
                var reaction = screen.Reaction(z.Zone);
                if (GameManager.SlideSide(reaction, out int side))
                    _options.Add((v, z, 1f + Victims(vehicles, v, side)));
                else if (reaction == GameManager.DeathReaction.Explode)
                    _options.Add((v, z, 1f));
            }
        _options.Sort((a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value)
            : a.Vehicle.Centre.Z != b.Vehicle.Centre.Z ? a.Vehicle.Centre.Z.CompareTo(b.Vehicle.Centre.Z)
            : a.Vehicle.Id != b.Vehicle.Id ? a.Vehicle.Id.CompareTo(b.Vehicle.Id)
            : a.Zone.Zone.CompareTo(b.Zone.Zone));

        ZoneAim? best = null;
        float bestValue = 0f;
        int looked = 0;
        foreach (var option in _options)
        {
            // Sorted best first: once a zone is found, only its equals, a few of them, compete by width.
            if (best is not null && (option.Value < bestValue || looked >= Finalists)) break;
            if (ZoneSight.Find(screen, option.Vehicle, option.Zone) is not { } found) continue;
            looked++;
            if (best is null || found.Margin > best.Value.Margin)
            {
                best = found;
                bestValue = option.Value;
            }
        }
        return best is { } aim ? (aim.Pitch, aim.Yaw) : PersonAim.Fallback(screen);
    }

    private static float Victims(IReadOnlyList<SeenVehicle> vehicles, SeenVehicle dying, int side)
    {
        float value = 0f;
        foreach (var other in vehicles)
        {
            if (other.Id == dying.Id || !GameManager.InSlidePath(dying.Cell, side, other.Cell)) continue;
            value += side == 0 ? InLineCrushOdds : SwerveCrushOdds;
        }
        return value;
    }
}
