namespace Convoy.Playtest;

/// <summary>
/// How a person picks a shot from the screen: a tyre or the driver whose slide runs through the most vehicles
/// (the label says which way each zone sends its vehicle, the road shows who stands in the way), the nearest such
/// vehicle when several tie and its largest such zone; with no vehicle in any slide's way, the nearest vehicle's
/// engine. It aims at the middle of that zone as the label shows it. Its aim error is added when it drags.
/// </summary>
public sealed class PersonAim : IScreenPlayer
{
    private readonly List<(SeenVehicle Vehicle, SeenZone Zone, int Victims)> _options = new();

    public (float Pitch, float Yaw) Choose(ScreenView screen)
    {
        screen.Refresh();
        var vehicles = screen.Vehicles;
        _options.Clear();
        int most = 0;
        foreach (var v in vehicles)
            foreach (var z in v.Zones)
            {
                if (!GameManager.SlideSide(screen.Reaction(z.Zone), out int side)) continue;
                int victims = 0;
                foreach (var other in vehicles)
                    if (other.Id != v.Id && GameManager.InSlidePath(v.Cell, side, other.Cell)) victims++;
                most = Math.Max(most, victims);
                _options.Add((v, z, victims));
            }
        if (most == 0)
        {
            _options.Clear();
            foreach (var v in vehicles)
                foreach (var z in v.Zones)
                    if (screen.Reaction(z.Zone) == GameManager.DeathReaction.Explode) _options.Add((v, z, 0));
        }
        else
        {
            _options.RemoveAll(o => o.Victims < most);
        }

        // Nearest vehicle first; on it, the zone the reticle finds largest. A hidden zone gives way to the next.
        _options.Sort((a, b) => a.Vehicle.Centre.Z != b.Vehicle.Centre.Z ? a.Vehicle.Centre.Z.CompareTo(b.Vehicle.Centre.Z) : a.Vehicle.Id.CompareTo(b.Vehicle.Id));
        for (int i = 0; i < _options.Count;)
        {
            var nearest = _options[i].Vehicle;
            ZoneAim? best = null;
            for (; i < _options.Count && _options[i].Vehicle.Id == nearest.Id; i++)
                if (ZoneSight.Find(screen, nearest, _options[i].Zone) is { } found && (best is null || found.Margin > best.Value.Margin))
                    best = found;
            if (best is { } aim) return (aim.Pitch, aim.Yaw);
        }
        return Fallback(screen);
    }

    // Nothing to aim at by zone: the nearest vehicle's body, or the gun as it is.
    internal static (float Pitch, float Yaw) Fallback(ScreenView screen)
    {
        SeenVehicle? nearest = null;
        foreach (var v in screen.Vehicles)
            if (nearest is null || v.Centre.Z < nearest.Centre.Z) nearest = v;
        return nearest is null ? screen.Gun : screen.AimAt(nearest.Centre);
    }
}
