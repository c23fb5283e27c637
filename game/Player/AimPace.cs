/// <summary>
/// Keeps the keys' and the stick's aim even over the road. Near the formation a degree of pitch sends the landing
/// point several metres along the road, where a degree of yaw moves it about one across, so a held Up would carry the
/// reticle past every row and off the screen while Right only crosses a lane. The pitch is slowed by how much
/// further its landing point moves at the current aim, so both keys move the reticle over the road at about the
/// same speed; the pointer keeps its own feel and is not paced.
/// </summary>
public static class AimPace
{
    /// <summary>
    /// The factor (at least <paramref name="least"/>, at most 1) for a key or stick pitch step at the gun's current aim,
    /// with the shot at <paramref name="speed"/> landing on the road at <paramref name="roadHeight"/>. 1 when a
    /// shot at the aim or beside it never comes down to the road.
    /// </summary>
    public static float PitchScale(Shooter shooter, float speed, float roadHeight, float least)
    {
        var (spreadAcross, spreadAlong) = LandingSpread.At(shooter, speed, roadHeight);
        if (spreadAcross is not float across || spreadAlong is not float along) return 1f;
        if (!(along > across)) return 1f;
        return Math.Max(across / along, least);
    }
}
