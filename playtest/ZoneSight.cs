namespace Convoy.Playtest;

/// <summary>
/// Finds the middle of a vehicle's zone as a person does with the reticle: starting on the zone's part, it moves
/// the aim across until the zone label stops naming that zone on that vehicle, both ways and on both axes, and
/// takes the middle of what it found. Reads only the view.
/// </summary>
public static class ZoneSight
{
    // How finely the aim is moved while feeling for a zone's edges, in degrees: well under a drag pixel.
    private const float Step = 0.02f;
    // How far from the part's middle the label is looked for when the part itself is hidden behind the body.
    private const float SearchReach = 0.8f;
    private const float SearchStep = 0.08f;
    private const int MaxStepsEachWay = 150;

    /// <summary>
    /// The middle of <paramref name="zone"/> on <paramref name="vehicle"/> as the label shows it, with its width
    /// and height in degrees of aim; none when no aim near the part lights that label.
    /// </summary>
    public static ZoneAim? Find(ScreenView view, SeenVehicle vehicle, SeenZone zone)
    {
        string label = view.ZoneLabel(zone.Zone);
        if (label.Length == 0) return null;
        var (pitch, yaw) = view.AimAt(zone.Centre);
        if (!On(view, vehicle.Id, label, pitch, yaw) && !Search(view, vehicle.Id, label, ref pitch, ref yaw)) return null;

        var (yawLo, yawHi) = Extent(view, vehicle.Id, label, pitch, yaw, alongYaw: true);
        yaw = 0.5f * (yawLo + yawHi);
        if (!On(view, vehicle.Id, label, pitch, yaw)) yaw = yawLo;
        var (pitchLo, pitchHi) = Extent(view, vehicle.Id, label, pitch, yaw, alongYaw: false);
        float middlePitch = 0.5f * (pitchLo + pitchHi);
        if (On(view, vehicle.Id, label, middlePitch, yaw)) pitch = middlePitch;
        (yawLo, yawHi) = Extent(view, vehicle.Id, label, pitch, yaw, alongYaw: true);
        float middleYaw = 0.5f * (yawLo + yawHi);
        if (On(view, vehicle.Id, label, pitch, middleYaw)) yaw = middleYaw;
        return new ZoneAim(vehicle.Id, zone.Zone, pitch, yaw, yawHi - yawLo + Step, pitchHi - pitchLo + Step);
    }

    private static bool On(ScreenView view, int vehicle, string label, float pitch, float yaw)
    {
        var sight = view.Look(pitch, yaw);
        return sight.Vehicle == vehicle && ReferenceEquals(sight.Label, label);
    }

    // Rings of growing size around the first guess, nearest first.
    private static bool Search(ScreenView view, int vehicle, string label, ref float pitch, ref float yaw)
    {
        for (float r = SearchStep; r <= SearchReach; r += SearchStep)
        {
            int points = Math.Max(8, (int)(MathF.Tau * r / SearchStep));
            for (int i = 0; i < points; i++)
            {
                float a = MathF.Tau * i / points;
                float p = pitch + r * MathF.Sin(a), y = yaw + r * MathF.Cos(a);
                if (!On(view, vehicle, label, p, y)) continue;
                pitch = p;
                yaw = y;
                return true;
            }
        }
        return false;
    }

    private static (float Lo, float Hi) Extent(ScreenView view, int vehicle, string label, float pitch, float yaw, bool alongYaw)
    {
        float at = alongYaw ? yaw : pitch;
        float lo = at, hi = at;
        for (int i = 0; i < MaxStepsEachWay && OnAt(lo - Step); i++) lo -= Step;
        for (int i = 0; i < MaxStepsEachWay && OnAt(hi + Step); i++) hi += Step;
        return (lo, hi);

        bool OnAt(float v) => alongYaw ? On(view, vehicle, label, pitch, v) : On(view, vehicle, label, v, yaw);
    }
}

/// <summary>The middle of one vehicle's zone as the reticle finds it, and how wide and high the zone is there, in degrees of aim.</summary>
public readonly record struct ZoneAim(int Vehicle, HitLocation.Location Zone, float Pitch, float Yaw, float Width, float Height)
{
    /// <summary>The zone's smaller side: how much aim error it forgives.</summary>
    public float Margin => MathF.Min(Width, Height);
}
